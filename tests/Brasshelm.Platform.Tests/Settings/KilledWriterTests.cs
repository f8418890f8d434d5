using System.Diagnostics;
using Brasshelm.Platform.Settings;
using Brasshelm.SettingsWriterChild;
using Xunit.Abstractions;

namespace Brasshelm.Platform.Tests.Settings;

/// <summary>
/// A separate process saves in a tight loop and is killed (SIGKILL on Unix) at random moments;
/// after every kill the folder must open cleanly with the keys of one single save.
/// </summary>
// writers started and killed
[Trait("Speed", "Slow")]
public class KilledWriterTests(ITestOutputHelper output)
{
    private const int Rounds = 30;
    private static readonly TimeSpan StartupLimit = TimeSpan.FromSeconds(60);

    [Fact]
    public void Killed_writer_never_leaves_a_bad_or_mixed_file()
    {
        using var temp = new TempFolder();
        int seed = Environment.TickCount;
        var random = new Random(seed);
        int lastGen = 0, killsInsideAWrite = 0;

        for (int round = 1; round <= Rounds; round++)
        {
            string context = $"round {round}, seed {seed}";
            int delay = random.Next(5, 61);
            string childErrors = RunAndKill(temp.Path, TimeSpan.FromMilliseconds(delay), context);
            if (File.Exists(temp.File("settings.json.tmp")))
            {
                killsInsideAWrite++;
            }

            int gen = AssertOneGeneration(temp.Path, context);
            // The child saved at least once since the last round; going back would mean a lost save.
            Assert.True(gen > lastGen, $"{context}: generation {gen} after {lastGen}. Child said: {childErrors}");
            lastGen = gen;

            // The backup is what a later recovery would use: it must be a whole save as well.
            if (File.Exists(temp.File("settings.json.bak")))
            {
                using var copy = new TempFolder();
                File.Copy(temp.File("settings.json.bak"), copy.File("settings.json"));
                AssertOneGeneration(copy.Path, context + ", backup");
            }
        }

        Assert.DoesNotContain(temp.FileNames(), name => name.Contains("corrupt", StringComparison.Ordinal));
        output.WriteLine($"seed {seed}: {lastGen} generations saved, {killsInsideAWrite} of {Rounds} kills left a temporary file behind");
    }

    private static int AssertOneGeneration(string folder, string context)
    {
        var log = new List<string>();
        var store = SettingsStore.Open(folder, log.Add);
        Assert.True(log.Count == 0, $"{context}: {string.Join(" | ", log)}");

        int gen = store.GetInt("gen");
        Assert.True(gen > 0, $"{context}: no generation in the file");
        Assert.Equal(1 + 3 * WriterChildLayout.Keys, store.Keys.Count);
        for (int i = 0; i < WriterChildLayout.Keys; i++)
        {
            Assert.Equal(WriterChildLayout.IntFor(gen, i), store.GetInt($"int.{i}"));
            Assert.Equal(WriterChildLayout.FloatFor(gen, i), store.GetFloat($"float.{i}"));
            Assert.Equal(WriterChildLayout.TextFor(gen, i), store.GetString($"text.{i}"));
        }
        return gen;
    }

    /// <summary>Starts the writer, waits for its first save, lets it run for <paramref name="delay"/>, kills it.</summary>
    private static string RunAndKill(string folder, TimeSpan delay, string context)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildAssembly());
        start.ArgumentList.Add(folder);

        using var child = Process.Start(start)!;
        var errors = new System.Text.StringBuilder();
        child.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        child.BeginErrorReadLine();
        try
        {
            var firstLine = child.StandardOutput.ReadLineAsync();
            if (!firstLine.Wait(StartupLimit) || firstLine.Result != "saved")
            {
                Assert.Fail($"{context}: writer did not report its first save. Exit: {(child.HasExited ? child.ExitCode : "running")}. Errors: {errors}");
            }
            Thread.Sleep(delay);
        }
        finally
        {
            if (!child.HasExited)
            {
                child.Kill();
            }
            child.WaitForExit();
        }
        lock (errors)
        {
            return errors.ToString();
        }
    }

    // The child is built next to this test project, in the same configuration and framework.
    private static string ChildAssembly()
    {
        var testBin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = testBin.Name, configuration = testBin.Parent!.Name;
        string testsRoot = testBin.Parent!.Parent!.Parent!.Parent!.FullName;
        string path = Path.Combine(testsRoot, "SettingsWriterChild", "bin", configuration, framework, "SettingsWriterChild.dll");
        Assert.True(File.Exists(path), $"writer child not built at {path}");
        return path;
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            return self;
        }
        return "dotnet";
    }
}
