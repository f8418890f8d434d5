/*
 * Saves tiny made-up flights into a KillGallery in a temporary folder and checks both its listing
 * and the files left on disk. Each flight is a pair of files, an animation and a still, so file
 * counts are twice the flight counts. Saving also prunes, by number and by total size, oldest
 * first. Replacing WriteFile lets two tests imitate huge files and a failing disk.
 */
using Brasshelm.Game.Kills;
using Brasshelm.Platform;

namespace Brasshelm.Game.Tests.Kills;

public sealed class KillGalleryTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kills-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    private static readonly DateTime Noon = new(2027, 1, 5, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The minute sets the time taken, which decides a flight's age in the order and in pruning.
    /// </summary>
    private static KillShot Shot(int minute, int level = 3) => new()
    {
        Animation = [1, 2, 3, (byte)minute], Still = [4, 5], Level = level, Rifle = "WOODSMAN", Taken = Noon.AddMinutes(minute),
    };

    [Fact]
    public void Only_the_newest_thirty_flights_stay_newest_first_with_their_level_and_date()
    {
        var g = new KillGallery(_data);
        // Three more than Keep are saved, with minutes from 0 and levels from 1. Minutes 0 to 2
        // are pruned, so the oldest one left is minute 3 and the newest has level Keep + 3.
        for (int m = 0; m < KillGallery.Keep + 3; m++) Assert.True(g.Save(Shot(m, level: m + 1)));
        var kept = g.List();
        Assert.Equal(KillGallery.Keep, kept.Count);
        Assert.Equal(Noon.AddMinutes(KillGallery.Keep + 2), kept[0].Taken);
        Assert.Equal(KillGallery.Keep + 3, kept[0].Level);
        Assert.Equal(Noon.AddMinutes(3), kept[^1].Taken);
        Assert.All(kept, k => Assert.True(File.Exists(k.Animation) && File.Exists(k.Still)));
        // both files of each pruned flight went, and nothing else is left in the folder
        Assert.Equal(2 * KillGallery.Keep, Directory.GetFiles(g.Folder).Length);

        Assert.True(g.Delete(kept[0]));
        Assert.Equal(KillGallery.Keep - 1, g.List().Count);
        Assert.False(File.Exists(kept[0].Still));
    }

    [Fact]
    public void Flights_over_two_hundred_megabytes_in_all_go_oldest_first()
    {
        // sparse files: their length counts, no disk is used
        const long big = 70L * 1024 * 1024;
        var g = new KillGallery(_data)
        {
            WriteFile = (path, bytes) =>
            {
                using var f = File.Create(path);
                // Contains, unlike a test of the ending, also matches a name with something after
                // .apng, such as .apng.part.
                f.SetLength(path.Contains(".apng") ? big : bytes.Length);
            },
        };
        for (int m = 0; m < 4; m++) g.Save(Shot(m));
        var kept = g.List();
        // Four animations make 280 MB and three still make 210 MB, over the limit of 200, so two
        // remain at 140 MB.
        Assert.Equal([Noon.AddMinutes(3), Noon.AddMinutes(2)], kept.Select(k => k.Taken));
        Assert.True(kept.Sum(k => k.Bytes) <= KillGallery.MaxBytes);
    }

    [Fact]
    public void A_save_that_fails_is_skipped_with_one_line_and_leaves_nothing_behind()
    {
        var g = new KillGallery(_data);
        // A good flight is saved before the capture starts and the writer is replaced, so the test
        // can show that a later failure leaves it alone.
        Assert.True(g.Save(Shot(0)));
        using var log = new LogCapture();

        // a full disk: the write stops half way
        g.WriteFile = (path, bytes) =>
        {
            // One byte reaches the disk before the exception, so the save must also remove the
            // partial file; the count of two files below checks that.
            File.WriteAllBytes(path, bytes[..1]);
            throw new IOException("No space left on device");
        };
        Assert.False(g.Save(Shot(1)));
        Assert.Single(g.List());
        Assert.Equal(2, Directory.GetFiles(g.Folder).Length);

        // a folder that cannot be made: a file stands in its place
        var blocked = new KillGallery(Path.Combine(_data, "blocked"));
        Directory.CreateDirectory(Path.Combine(_data, "blocked"));
        // The parent directory has to exist for this file to be written, and the file then
        // occupies the path where the gallery would make its folder.
        File.WriteAllText(blocked.Folder, "");
        Assert.False(blocked.Save(Shot(2)));
        Assert.Empty(blocked.List());

        Assert.Equal(2, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.StartsWith("kills: the golden bullet's flight was not saved", l.Line));
        Assert.Contains("No space left on device", log.Lines[0].Line);
    }

    [Fact]
    public void Files_of_other_names_are_neither_listed_nor_pruned()
    {
        var g = new KillGallery(_data);
        Directory.CreateDirectory(g.Folder);
        // Each name misses the pattern in one way: no date, a level that is not a number, no
        // prefix, or an extra ending after .apng.
        foreach (var name in new[] { "kill-garbage-l1.apng", "kill-20270105-120000-000-lx.apng", "notes.apng", "kill-20270105-120000-000-l2.apng.part" })
            File.WriteAllText(Path.Combine(g.Folder, name), "");
        for (int m = 0; m < KillGallery.Keep + 1; m++) g.Save(Shot(m));
        Assert.Equal(KillGallery.Keep, g.List().Count);
        // One save over the limit forces a prune, yet the four foreign files remain beside the
        // pairs that are kept.
        Assert.Equal(2 * KillGallery.Keep + 4, Directory.GetFiles(g.Folder).Length);
    }
}
