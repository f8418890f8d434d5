/*
 * Checks the analytics file on a real temporary folder: the shape of one event line, rotation at
 * the size cap, and recovery from a line that was cut short. Each test points an engine's service
 * at its own folder, sends events and reads the file back straight away, so events must be on disk
 * when the call returns.
 */
using System.Text.Json;
using Brasshelm.Platform.Analytics;
using Brasshelm.Platform.Tests.Settings;

namespace Brasshelm.Platform.Tests.Analytics;

public class AnalyticsServiceTests
{
    [Fact]
    public void Events_are_lines_of_JSON_and_the_file_is_rotated_at_its_cap()
    {
        var dir = Directory.CreateTempSubdirectory("brasshelm-analytics-").FullName;
        try
        {
            using var e = new Engine();
            var a = AnalyticsService.For(e);
            a.Folder = dir;
            a.Build = "1.2.3";
            // A fixed UTC clock makes the time text exact, down to the milliseconds and the Z.
            a.UtcNow = () => new DateTime(2026, 5, 28, 12, 0, 0, DateTimeKind.Utc);
            a.CustomEvent("abc_Level_Start", new Dictionary<string, int> { ["level_number"] = 1 });
            var line = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl")).Single();
            using (var doc = JsonDocument.Parse(line))
            {
                Assert.Equal("2026-05-28T12:00:00.000Z", doc.RootElement.GetProperty("time").GetString());
                Assert.Equal("abc_Level_Start", doc.RootElement.GetProperty("event").GetString());
                Assert.Equal("1.2.3", doc.RootElement.GetProperty("build").GetString());
                Assert.Equal(1, doc.RootElement.GetProperty("values").GetProperty("level_number").GetInt32());
            }
            // The extra 1 is the newline. The later events use one-digit levels too, so their
            // lines have equal length: levels 1 to 3 fill the file, level 4 moves it to the .1
            // file, and levels 4 and 5 start the new one.
            a.MaxFileBytes = (line.Length + 1) * 3; // three lines fit
            for (int i = 0; i < 4; i++) a.CustomEvent("abc_Level_Start", new Dictionary<string, int> { ["level_number"] = 2 + i });
            Assert.Equal(2, File.ReadAllLines(Path.Combine(dir, "analytics.jsonl")).Length);
            Assert.Equal(3, File.ReadAllLines(Path.Combine(dir, "analytics.jsonl.1")).Length);
            // Sent still holds all five events, as rotation touches only the files.
            Assert.Equal(5, a.Sent.Count);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_last_line_cut_short_is_ended_before_the_next_event()
    {
        using var temp = new TempFolder();
        // Half a record with no newline, as a process stopped in mid-write would leave it.
        File.WriteAllText(temp.File(AnalyticsService.FileName), "{\"time\":\"2026-05-28T12:00:00.000Z\",\"eve");
        using var e = new Engine();
        var a = AnalyticsService.For(e);
        a.Folder = temp.Path;
        a.CustomEvent("abc_Level_Start", new Dictionary<string, int> { ["level_number"] = 1 });
        a.CustomEvent("abc_Level_Start", new Dictionary<string, int> { ["level_number"] = 2 });
        string[] lines = File.ReadAllLines(temp.File(AnalyticsService.FileName));
        // The fragment and two events make three lines. Without a newline put in first, the first
        // event would join the fragment and be unreadable, leaving two.
        Assert.Equal(3, lines.Length);
        Assert.All(lines[1..], l => Assert.StartsWith("{\"time\"", l));
        Assert.EndsWith("\n", File.ReadAllText(temp.File(AnalyticsService.FileName)));
    }
}
