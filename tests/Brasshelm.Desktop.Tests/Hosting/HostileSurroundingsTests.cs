/*
 * Starts the built game as a child process on a temporary data folder, restricts or spoils
 * something around it, and judges the run by its exit code, its output streams and the files left
 * behind. Most runs go through Run, which builds a bash line so that a case can add redirections
 * or a prefix such as ulimit. The second-copy case starts its first game directly, because Run
 * returns only after the game has ended. xUnit makes a new instance for each case, so the folder
 * made in the constructor belongs to one case and Dispose removes it.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Brasshelm.Tests.Shared;

namespace Brasshelm.Desktop.Tests.Hosting;

/// <summary>
/// The built game, headless, started the way a hostile user or a broken machine would start it:
/// closed or full output streams, a log file on a full disk, an unreadable or non-regular
/// settings file, a second copy on the same folder, an autoplay run with no stop given.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
// the program started, a level played
[Trait("Speed", "Slow")]
public sealed class HostileSurroundingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brasshelm-hostile-" + Guid.NewGuid().ToString("N"));

    public HostileSurroundingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Clean-up is best effort: a folder that cannot be deleted must not fail a case that
        // passed. Cases that take permissions away give them back first, because an ordinary user
        // cannot delete entries from a folder without write permission.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Only builds the path. A case that needs files in the folder before the game starts has to
    /// create it first.
    /// </summary>
    private string Data(string name = "data") => Path.Combine(_dir, name);

    /// <summary>
    /// The arguments most cases share. They name no data folder, so callers append --data-dir to
    /// keep the run inside the case's own folder.
    /// </summary>
    private static readonly string[] Mission = ["--headless", "--level", "1", "--autoplay", "--seconds", "4", "--seed", "3"];

    /// <summary>Runs the game through the shell so that its streams can be redirected as a user would.</summary>
    private static (int Code, string Out, string Err) Run(IEnumerable<string> args, string redirect = "", string prefix = "", int timeoutSeconds = 120)
    {
        string dll = Game;
        // Uses the dotnet executable that runs the tests, if there is one, so both share a runtime
        // installation; otherwise the one found on PATH.
        string dotnet = Environment.ProcessPath is { } pp && Path.GetFileNameWithoutExtension(pp) == "dotnet" ? pp : "dotnet";
        // Single quotes keep the shell from expanding anything. A quote inside the text closes the
        // string, adds an escaped quote and opens it again: it's becomes 'it'\''s'.
        string Q(string s) => "'" + s.Replace("'", "'\\''") + "'";
        // The prefix and the redirection stay unquoted because they are shell syntax. A prefix may
        // hold several commands and end in a variable assignment, which then applies to the game's
        // process alone.
        string line = $"{prefix} {Q(dotnet)} {Q(dll)} {string.Join(' ', args.Select(Q))} {redirect}";
        var psi = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // LC_ALL outranks the other locale variables, so texts the cases match, such as
        // "Permission denied", do not depend on the machine's language.
        psi.Environment["LC_ALL"] = "C";
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(line);
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs. A pipe left unread could fill up and block
        // the game until the wait below times out.
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // The whole process tree is killed, because the game may be running as a child of
            // bash.
            try { p.Kill(true); } catch (InvalidOperationException) { }
            throw new TimeoutException($"the game did not finish in {timeoutSeconds} s: {line}");
        }
        p.WaitForExit();
        // Result blocks until each stream has reached its end, so the texts are complete.
        return (p.ExitCode, o.Result, e.Result);
    }

    // BRASSHELM_GAME_DLL runs these cases against another build of the game.
    private static string Game => Environment.GetEnvironmentVariable("BRASSHELM_GAME_DLL") ?? Path.Combine(AppContext.BaseDirectory, "brasshelm.dll");

    private static bool IsRoot => Environment.UserName == "root";

    // Root reads any file; without these capabilities it is held to the permissions like anyone else.
    private static string AsUnprivileged => IsRoot ? "setpriv --inh-caps=-all --bounding-set=-dac_override,-dac_read_search" : "";

    /// <summary>
    /// 2&gt;&amp;- closes standard error, and /dev/full fails writes as a full disk does. The
    /// complaint is looked for in the log file, which the redirection does not touch.
    /// </summary>
    [Theory]
    [InlineData("2>&-", "standard error cannot be written")]
    [InlineData("2>/dev/full", "standard error cannot be written")]
    [InlineData(">/dev/full", "standard output cannot be written")]
    public void Closed_or_full_output_streams_do_not_stop_the_game(string redirect, string said)
    {
        // a development run writes its running notes to standard error too, so it meets the stream
        var (code, _, err) = Run([.. Mission, "--dev", "--data-dir", Data()], redirect);
        Assert.True(code == 0, $"exit {code}: {err}");
        string log = File.ReadAllText(Path.Combine(Data(), "brasshelm.log"));
        Assert.Contains(said, log);
        Assert.True(File.Exists(Path.Combine(Data(), "settings.json")), "the settings were not saved");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_terminal_shows_the_running_notes_only_in_a_development_run_and_the_log_file_always(bool dev)
    {
        var args = new List<string>(Mission) { "--data-dir", Data() };
        if (dev) args.Add("--dev");
        var (code, stdout, err) = Run(args);
        Assert.Equal(0, code);
        Assert.StartsWith("summary: ", stdout);
        Assert.Contains("autoplay: the built-in player is on", File.ReadAllText(Path.Combine(Data(), "brasshelm.log")));
        // The log check above proves that the note was produced, so its absence here means it was
        // held back from the terminal. Comparing with dev tests both directions.
        Assert.Equal(dev, err.Contains("autoplay: the built-in player is on"));
    }

    [Fact]
    public void Log_file_on_a_full_disk_does_not_stop_the_game()
    {
        // A file-size limit stands for the full disk: the log already fills it, so its first write
        // fails (EFBIG, with the limit's signal ignored as the shell is told); the settings still fit.
        // The runtime's double-mapped code memory is a file too, so it is mapped once here.
        Directory.CreateDirectory(Data());
        // 65535 letters and a newline make 65536 bytes, just what ulimit -f 64 allows, since bash
        // counts in blocks of 1024 bytes. One more byte is over the limit.
        File.WriteAllText(Path.Combine(Data(), "brasshelm.log"), new string('x', 64 * 1024 - 1) + "\n");
        var (code, stdout, err) = Run([.. Mission, "--data-dir", Data()], prefix: "trap '' XFSZ; ulimit -f 64; DOTNET_EnableWriteXorExecute=0");
        Assert.True(code == 0, $"exit {code}: {err}");
        // One complaint for the whole run, however many log writes fail.
        Assert.Single(Regex.Matches(err, "brasshelm.log cannot be written"));
        Assert.StartsWith("summary: ", stdout);
        Assert.True(File.Exists(Path.Combine(Data(), "settings.json")), "the settings were not saved");
    }

    [Fact]
    public void Unreadable_intact_settings_are_kept_and_the_game_stops_before_writing()
    {
        // An ordinary first run produces the valid settings that the second run must leave alone.
        Assert.Equal(0, Run([.. Mission, "--data-dir", Data()]).Code);
        string file = Path.Combine(Data(), "settings.json");
        byte[] good = File.ReadAllBytes(file);
        File.SetUnixFileMode(file, UnixFileMode.None);
        // Taken after the first run, so that a file added or removed by the refused run shows. The
        // listing has no promised order, hence the sorting.
        string[] before = Directory.GetFileSystemEntries(Data()).Order().ToArray();

        var (code, stdout, err) = Run([.. Mission, "--data-dir", Data()], prefix: AsUnprivileged);

        // Access comes back before the asserts, because the file is read again below to compare
        // its bytes.
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"cannot read {file} (Permission denied)", line);
        Assert.Equal(good, File.ReadAllBytes(file));
        Assert.Equal(before, Directory.GetFileSystemEntries(Data()).Order().ToArray());
    }

    [Fact]
    public void Read_only_folder_with_valid_settings_still_plays()
    {
        Assert.Equal(0, Run([.. Mission, "--data-dir", Data()]).Code);
        byte[] good = File.ReadAllBytes(Path.Combine(Data(), "settings.json"));
        // Read and execute allow listing the folder and opening files in it by name; without
        // write, no entry can be created, renamed or removed.
        var readOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute;
        // The files lose their write permission as well, since a read-only folder still lets
        // existing files be opened for writing.
        foreach (string f in Directory.GetFiles(Data())) File.SetUnixFileMode(f, UnixFileMode.UserRead);
        File.SetUnixFileMode(Data(), readOnly);
        try
        {
            var (code, stdout, err) = Run([.. Mission, "--data-dir", Data()], prefix: AsUnprivileged);
            Assert.True(code == 0, $"exit {code}: {err}");
            Assert.StartsWith("summary: ", stdout);
            Assert.Contains("log: cannot open", err);
        }
        finally
        {
            // Restored even when an assert fails, or Dispose could not empty the folder.
            File.SetUnixFileMode(Data(), readOnly | UnixFileMode.UserWrite);
            foreach (string f in Directory.GetFiles(Data())) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal(good, File.ReadAllBytes(Path.Combine(Data(), "settings.json")));
    }

    [Fact]
    public void Fifo_at_settings_json_does_not_hang_the_game()
    {
        Directory.CreateDirectory(Data());
        string fifo = Path.Combine(Data(), "settings.json");
        using (var mk = Process.Start("mkfifo", [fifo])) mk.WaitForExit();

        // Opening a FIFO for reading normally blocks until a writer appears, and none does here. A
        // game that waited for one would end in Run's TimeoutException after 60 seconds.
        var (code, _, err) = Run([.. Mission, "--data-dir", Data()], timeoutSeconds: 60);

        Assert.Equal(1, code);
        Assert.Contains("a named pipe (FIFO), not a regular file", err);
        Assert.True(File.Exists(fifo));
    }

    [Theory]
    [InlineData(Hostile.Fifo, Hostile.Fifo, Hostile.LinkToZero)]
    [InlineData(Hostile.DuplicateKey, Hostile.LinkOut, Hostile.Folder)]
    public void Hostile_files_in_the_data_folder_each_cost_one_line_and_the_game_plays_on(Hostile feed, Hostile analytics, Hostile log)
    {
        // The first call yields the folder, and the next two put their entries into the same one,
        // so a single run meets all three.
        string data = HostileEntry.DataFolder(_dir, "feed.json", feed, out _);
        HostileEntry.Make(data, "analytics.jsonl", analytics);
        HostileEntry.Make(data, "brasshelm.log", log);

        var (code, stdout, err) = Run([.. Mission, "--data-dir", data], timeoutSeconds: 60);

        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.StartsWith("summary: ", stdout);
        string[] lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly one line may match, though other lines may be present. The duplicate key is
        // expected to be reported by what is wrong in the content, the other kinds by their
        // refusal text.
        Assert.Single(lines, l => l.StartsWith($"warning: feed: {data}/feed.json is not used (", StringComparison.Ordinal)
            && l.Contains(feed == Hostile.DuplicateKey ? "Duplicate" : HostileEntry.Refusal(feed), StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith($"warning: analytics: events cannot be written to {data}/analytics.jsonl ({HostileEntry.Refusal(analytics)}", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith($"log: cannot open {data}/brasshelm.log ({HostileEntry.Refusal(log)}", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(data, "settings.json")), "the settings were not saved");
    }

    [Fact]
    public void A_lock_file_that_cannot_be_taken_refuses_the_start_before_anything_is_written()
    {
        string data = HostileEntry.DataFolder(_dir, "brasshelm.lock", Hostile.Folder, out _);

        var (code, stdout, err) = Run([.. Mission, "--data-dir", data]);

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.Equal($"brasshelm: cannot lock the data folder {data} (brasshelm.lock: it is a folder, not a regular file)", err.Trim());
        // The obstacle is still the only entry, so neither a log nor settings were written before
        // the refusal.
        Assert.Equal([Path.Combine(data, "brasshelm.lock")], Directory.GetFileSystemEntries(data));
    }

    [Fact]
    public async Task Second_copy_on_the_same_folder_is_refused_and_the_first_one_keeps_its_progress()
    {
        string dll = Game;
        var first = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // A longer run than Mission's four seconds, so that the first copy is still at work when
        // the second one starts.
        foreach (var a in new[] { dll, "--headless", "--level", "1", "--autoplay", "--seconds", "30", "--seed", "3", "--data-dir", Data() }) first.ArgumentList.Add(a);
        using var p = Process.Start(first)!;
        var firstOut = p.StandardOutput.ReadToEndAsync();
        // The text is not needed, but the pipe must be drained or the first copy could block on
        // it.
        _ = p.StandardError.ReadToEndAsync();
        try
        {
            // The log file is the sign that the first copy has begun using the folder. After 60
            // seconds the wait gives up and the second copy is started anyway.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(Path.Combine(Data(), "brasshelm.log")) && DateTime.UtcNow < until) Thread.Sleep(50);

            var (code, stdout, err) = Run([.. Mission, "--data-dir", Data()]);

            Assert.Equal(1, code);
            Assert.Equal("", stdout);
            Assert.Equal($"brasshelm: the data folder {Data()} is in use by another copy of the game", err.Trim());
        }
        finally
        {
            // Waited for even when an assert above failed, so that the first copy is not still
            // writing when Dispose deletes the folder.
            Assert.True(p.WaitForExit(120_000), "the first copy did not finish");
        }
        Assert.Equal(0, p.ExitCode);
        Assert.Contains("result=won", await firstOut);
        Assert.True(File.Exists(Path.Combine(Data(), "settings.json")));
    }

    [Fact]
    public void Autoplay_with_no_stop_given_ends_a_minute_after_its_mission()
    {
        // No --seconds here: the game has to end by itself, and Run's limit of 180 seconds fails
        // the case if it does not.
        var (code, stdout, err) = Run(["--headless", "--level", "1", "--autoplay", "--seed", "3", "--data-dir", Data()], timeoutSeconds: 180);
        Assert.True(code == 0, $"exit {code}: {err}");
        // Either result will do, as the case is about the run ending with a summary.
        var m = Regex.Match(stdout, @"summary: frames=(\d+) .* result=(won|lost)");
        Assert.True(m.Success, stdout);
    }
}
