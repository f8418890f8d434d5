using Brasshelm.Platform.Tests.Settings;

namespace Brasshelm.Platform.Tests.Core;

/// <summary>
/// The log file stays small and readable whatever the game throws at it, and a file that refuses
/// writes never stops the caller. The log is one per process, so these run alone.
/// </summary>
[Collection(LogAlone.Name)]
public class LogFileTests
{
    [Fact]
    public void File_is_capped_keeping_one_previous_file()
    {
        using var temp = new TempFolder();
        string tag = Guid.NewGuid().ToString("N");
        Assert.True(Log.OpenFile(temp.Path, maxBytes: 4096));
        try
        {
            for (int i = 0; i < 400; i++) Log.Info($"{tag} line {i}");
        }
        finally { Log.CloseFile(); }

        long current = new FileInfo(temp.File(Log.FileName)).Length;
        long previous = new FileInfo(temp.File(Log.PreviousFileName)).Length;
        Assert.InRange(current, 1, 4096);
        Assert.InRange(previous, 3000, 4096);
        Assert.Contains($"{tag} line 399", File.ReadAllText(temp.File(Log.FileName)));
        Assert.Equal([Log.FileName, Log.PreviousFileName], temp.FileNames());

        // A file over the cap when the game starts is moved aside first.
        File.WriteAllText(temp.File(Log.FileName), new string('x', 5000));
        Assert.True(Log.OpenFile(temp.Path, maxBytes: 4096));
        Log.CloseFile();
        Assert.Equal(5000, new FileInfo(temp.File(Log.PreviousFileName)).Length);
    }

    [Fact]
    public void Repeated_line_is_written_once_with_a_count_and_a_fault_is_one_stamped_record()
    {
        using var temp = new TempFolder();
        string tag = Guid.NewGuid().ToString("N");
        using var capture = new LogCapture();
        Assert.True(Log.OpenFile(temp.Path));
        try
        {
            for (int i = 0; i < 25_000; i++) Log.Warn($"{tag} the same again");
            Log.Error($"{tag} script fault: Boom\n   at A.B()\r\n   at C.D()\n");
        }
        finally { Log.CloseFile(); }

        // Listeners still hear every line.
        Assert.Equal(25_000, capture.Count($"{tag} the same again"));
        string[] lines = File.ReadAllLines(temp.File(Log.FileName));
        int first = Array.FindIndex(lines, l => l.EndsWith($"warning: {tag} the same again", StringComparison.Ordinal));
        Assert.True(first >= 0);
        string[] mine = lines[first..].Where(l => !l.Contains(" log: ", StringComparison.Ordinal)).Take(5).ToArray();
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ", mine[0]);
        Assert.EndsWith("(the line above repeated 10000 times so far)", mine[1]);
        Assert.EndsWith("(the line above repeated 20000 times so far)", mine[2]);
        Assert.EndsWith("(the line above repeated 24999 more times)", mine[3]);
        Assert.Matches($@"^\d{{4}}-\d\d-\d\dT\S+ error: {tag} script fault: Boom \| at A\.B\(\) \| at C\.D\(\)$", mine[4]);
    }

    [Fact]
    public void File_that_refuses_writes_is_dropped_without_stopping_the_caller()
    {
        using var capture = new LogCapture();
        Log.OpenStream(Log.FileName, new FullDisk());
        try
        {
            for (int i = 0; i < 100; i++) Log.Error($"line {i}\n  with a stack");
        }
        finally { Log.CloseFile(); }
        Assert.Equal(100, capture.Lines.Count(l => l.Line.StartsWith("line ", StringComparison.Ordinal)));
    }

    /// <summary>Every write fails as on a full disk.</summary>
    private sealed class FullDisk : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }
}

/// <summary>Tests that look at the process's one log file, run when no other test is logging.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogAlone
{
    public const string Name = "the log alone";
}

