using Brasshelm.Platform.Hosting;
using Brasshelm.Platform.Tests.Settings;
using Brasshelm.Tests.Shared;

namespace Brasshelm.Platform.Tests.Hosting;

/// <summary>
/// The guard every file of the data folder is opened through: whatever stands under the name, the
/// open comes back at once, reads no more than its cap and touches nothing outside the folder.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class DataFileTests
{
    private const int Cap = 64 * 1024;

    public static TheoryData<Hostile, bool, string?> Entries => new()
    {
        { Hostile.Fifo, false, "it is a named pipe (FIFO), not a regular file" },
        { Hostile.Fifo, true, "it is a named pipe (FIFO), not a regular file" },
        { Hostile.LinkToZero, false, "it is a device, not a regular file" },
        { Hostile.LinkToZero, true, "it is a device, not a regular file" },
        { Hostile.LinkOut, false, "it is a link out of the data folder" },
        { Hostile.LinkOut, true, "it is a link out of the data folder" },
        { Hostile.Folder, false, "it is a folder, not a regular file" },
        { Hostile.Folder, true, "it is a folder, not a regular file" },
        { Hostile.Oversized, false, $"it is larger than {Cap} bytes" },
        // a long file is still a file to append to: its user rotates it
        { Hostile.Oversized, true, null },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public async Task Hostile_entry_is_refused_at_once_and_left_as_it_was(Hostile kind, bool append, string? refusal)
    {
        using var temp = new TempFolder();
        string data = Directory.CreateDirectory(temp.File("data")).FullName;
        string? outside = HostileEntry.Make(data, "file", kind);
        string[] before = temp.FileNames();

        string? refused = await HostileEntry.Returns(() =>
        {
            try
            {
                if (append) DataFile.OpenAppend(data, "file").Dispose();
                else _ = DataFile.ReadAll(data, "file", Cap);
                return null;
            }
            catch (DataFile.RefusedException e) { return e.Message; }
        }, "the open");

        if (refusal == null) Assert.Null(refused);
        else Assert.StartsWith(refusal, refused);
        Assert.Equal(before, temp.FileNames());
        Assert.Equal(["file"], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        if (outside != null) Assert.Equal(HostileEntry.OutsideText, File.ReadAllText(outside));
    }

    [Fact]
    public void Links_are_followed_only_inside_the_folder_and_a_new_file_never_through_one()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("real.json"), "inside");
        File.CreateSymbolicLink(temp.File("alias.json"), "real.json");
        Assert.Equal("inside"u8.ToArray(), DataFile.ReadAll(temp.Path, "alias.json", Cap));

        // nothing there, or a link to nothing: absent to a reader, and no file is made where the link points
        Assert.Null(DataFile.ReadAll(temp.Path, "missing.json", Cap));
        string target = temp.Path + "-dangling-target";
        File.CreateSymbolicLink(temp.File("dangling.log"), target);
        Assert.Null(DataFile.OpenRead(temp.Path, "dangling.log"));
        Assert.Equal("it is a link to nothing", Assert.Throws<DataFile.RefusedException>(() => DataFile.OpenAppend(temp.Path, "dangling.log")).Message);
        Assert.False(File.Exists(target));

        // a folder on the way that leads out
        string away = temp.Path + "-away";
        Directory.CreateDirectory(away);
        try
        {
            File.WriteAllText(Path.Combine(away, "x.snd"), "away");
            Directory.CreateSymbolicLink(temp.File("cache"), away);
            Assert.StartsWith("it is a link out of the data folder", Assert.Throws<DataFile.RefusedException>(() => DataFile.OpenRead(temp.Path, "cache/x.snd")).Message);
            Assert.Equal("its folder is a link out of the data folder", Assert.Throws<DataFile.RefusedException>(() => DataFile.OpenAppend(temp.Path, "cache/new.log")).Message);
            Assert.Equal(["x.snd"], Directory.GetFiles(away).Select(Path.GetFileName));
        }
        finally { Directory.Delete(away, recursive: true); }
    }

    [Fact]
    public void Appending_starts_at_the_end_and_tells_a_cut_last_line()
    {
        using var temp = new TempFolder();
        using (var fresh = DataFile.OpenAppend(temp.Path, "a.jsonl"))
        {
            Assert.True(DataFile.EndsWithNewline(fresh));
            fresh.Write("one\ntw"u8);
        }
        using (var again = DataFile.OpenAppend(temp.Path, "a.jsonl"))
        {
            Assert.Equal(6, again.Position);
            Assert.False(DataFile.EndsWithNewline(again));
        }
    }
}

/// <summary>
/// Every user of a data-folder file, against every entry that is not a regular file of the folder:
/// each comes back at once with one line naming what stands there, and goes on without the file
/// (the log on standard error, the events in memory) or refuses as it must (the lock, the settings).
/// The log is one per process, so these run alone.
/// </summary>
[Collection(Core.LogAlone.Name)]
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class DataFileUsersTests
{
    public enum User { Log, Analytics, Lock, Settings }

    public static TheoryData<User, Hostile> Cases()
    {
        var cases = new TheoryData<User, Hostile>();
        foreach (var user in Enum.GetValues<User>())
            foreach (var kind in HostileEntry.NotFiles)
                cases.Add(user, kind);
        return cases;
    }

    private static string FileOf(User user) => user switch
    {
        User.Log => Log.FileName,
        User.Analytics => Brasshelm.Platform.Analytics.AnalyticsService.FileName,
        User.Lock => DataFolderLock.FileName,
        _ => "settings.json",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Each_user_comes_back_at_once_with_one_line(User user, Hostile kind)
    {
        using var temp = new TempFolder();
        string data = HostileEntry.DataFolder(temp.Path, FileOf(user), kind, out string? outside);

        var lines = await HostileEntry.Returns(() => Use(user, data), $"{user} on {kind}");

        string line = Assert.Single(lines);
        Assert.Contains(FileOf(user), line);
        Assert.Contains(HostileEntry.Refusal(kind), line);
        Assert.Equal([FileOf(user)], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        if (outside != null) Assert.Equal(HostileEntry.OutsideText, File.ReadAllText(outside));
    }

    /// <summary>Uses the file as the game does; the lines it said about it.</summary>
    private static List<string> Use(User user, string data)
    {
        switch (user)
        {
            case User.Log:
                var said = new StringWriter();
                var error = Console.Error;
                Console.SetError(said);
                try
                {
                    Assert.False(Log.OpenFile(data));
                    Log.Info("still logging");
                    Log.CloseFile();
                }
                finally { Console.SetError(error); }
                return said.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("log: ", StringComparison.Ordinal)).ToList();
            case User.Analytics:
                using (var capture = new LogCapture())
                using (var engine = new Engine())
                {
                    var a = Brasshelm.Platform.Analytics.AnalyticsService.For(engine);
                    a.Folder = data;
                    for (int i = 1; i <= 3; i++) a.CustomEvent("abc_Level_Start", new Dictionary<string, int> { ["level_number"] = i });
                    Assert.Equal(3, a.Sent.Count);
                    return capture.Lines.Select(l => l.Line).ToList();
                }
            case User.Lock:
                Assert.Null(DataFolderLock.TryTake(data, out string? why));
                return [why!];
            default:
                var log = new List<string>();
                var e = Assert.Throws<Brasshelm.Platform.Settings.SettingsUnreadableException>(() => Brasshelm.Platform.Settings.SettingsStore.Open(data, log.Add));
                Assert.Empty(log);
                return [e.Message];
        }
    }
}
