/*
 * Checks how the game chooses its data folder and how a lock keeps a second copy out of it.
 * DataFolder.Resolve takes the option, an environment lookup, the account's home and, for Windows,
 * the application data folder as arguments, so the tests feed it made-up values without touching
 * the real environment. The lock tests use real files and permissions in a temporary folder, and
 * depend on disposing one lock before the next is taken.
 */
using Brasshelm.Platform.Hosting;
using Brasshelm.Platform.Tests.Settings;

namespace Brasshelm.Platform.Tests.Hosting;

/// <summary>The data folder never comes from the current directory, and one folder serves one game.</summary>
public class DataFolderTests
{
    /// <summary>
    /// The states HOME can be in. AFile is an absolute path that exists but is not a folder;
    /// Relative would depend on the current directory.
    /// </summary>
    public enum Home { Missing, Empty, Relative, AFile, Good }

    [Theory]
    [InlineData(Home.Missing, null, true)]
    [InlineData(Home.Empty, null, true)]
    [InlineData(Home.Relative, "relative/xdg", true)]
    [InlineData(Home.AFile, null, true)]
    [InlineData(Home.Missing, null, false)]
    [InlineData(Home.Relative, null, false)]
    [InlineData(Home.Good, "relative/xdg", true)]
    public void Unusable_home_falls_back_to_the_account_record_or_refuses(Home home, string? xdg, bool accountHomeUsable)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("a-file"), "");
        Directory.CreateDirectory(temp.File("account"));
        Directory.CreateDirectory(temp.File("home"));
        string? homeValue = home switch
        {
            Home.Missing => null,
            Home.Empty => "",
            Home.Relative => "somewhere",
            Home.AFile => temp.File("a-file"),
            _ => temp.File("home"),
        };
        // A key that is absent or holds null reads as null, the same as an unset variable.
        var env = new Dictionary<string, string?> { ["HOME"] = homeValue, ["XDG_DATA_HOME"] = xdg };
        // A relative path makes the account's home unusable too, which leaves nothing to fall back
        // on.
        string? account = accountHomeUsable ? temp.File("account") : "not/absolute";

        string? folder = DataFolder.Resolve(null, k => env.GetValueOrDefault(k), () => account, out string? why);

        // The row for a good home also sets a relative XDG_DATA_HOME, so this shows that such a
        // value is passed over and HOME is used.
        if (home == Home.Good) Assert.Equal(Path.Combine(temp.File("home"), ".local", "share", "brasshelm"), folder);
        else if (accountHomeUsable) Assert.Equal(Path.Combine(temp.File("account"), ".local", "share", "brasshelm"), folder);
        else
        {
            // With no usable place left, the result is null and the reason names the option that
            // gets the player out of it.
            Assert.Null(folder);
            Assert.Contains("no usable home folder", why);
            Assert.Contains("--data-dir", why);
        }
        if (folder != null) Assert.True(Path.IsPathRooted(folder));
    }

    [Fact]
    public void Option_and_absolute_xdg_come_first()
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "relative", ["XDG_DATA_HOME"] = "/data/xdg" };
        // The game's own folder name is added below XDG_DATA_HOME, whereas the option's path is
        // taken exactly as given, even with XDG_DATA_HOME set.
        Assert.Equal("/data/xdg/brasshelm", DataFolder.Resolve(null, k => env.GetValueOrDefault(k), () => null, out _));
        Assert.Equal("/given", DataFolder.Resolve("/given", k => env.GetValueOrDefault(k), () => null, out _));
    }

    /// <summary>
    /// State of the new Windows folder before the call: Used means it holds a file, here a log.
    /// </summary>
    public enum Place { Missing, Empty, Used }

    /// <summary>
    /// Windows: the roaming application data folder, unless it is still missing or empty while the
    /// folder an earlier build used there (the Unix rule, with HOME set) holds a settings file.
    /// </summary>
    [Theory]
    [InlineData(Place.Missing, true, "old")]
    [InlineData(Place.Empty, true, "old")]
    [InlineData(Place.Used, true, "new")]
    [InlineData(Place.Missing, false, "new")]
    [InlineData(Place.Empty, false, "new")]
    public void Windows_uses_roaming_app_data_and_keeps_an_earlier_folder_in_use(Place newPlace, bool oldHasSettings, string expected)
    {
        using var temp = new TempFolder();
        string appData = temp.File("AppData/Roaming"), home = temp.File("home");
        string fresh = Path.Combine(appData, "Brasshelm"), old = Path.Combine(home, ".local", "share", "brasshelm");
        Directory.CreateDirectory(appData);
        // The old folder exists in all rows; what differs is its content. With settings.json it
        // wins over a missing or empty new folder, while with just a log it loses.
        Directory.CreateDirectory(old);
        if (oldHasSettings) File.WriteAllText(Path.Combine(old, "settings.json"), "{}");
        else File.WriteAllText(Path.Combine(old, "brasshelm.log"), "");
        if (newPlace != Place.Missing) Directory.CreateDirectory(fresh);
        if (newPlace == Place.Used) File.WriteAllText(Path.Combine(fresh, "brasshelm.log"), "");
        var env = new Dictionary<string, string?> { ["HOME"] = home };

        // Passing the application data function selects the Windows rule, so these cases run on
        // other systems too.
        string? folder = DataFolder.Resolve(null, k => env.GetValueOrDefault(k), () => null, out _, () => appData);

        Assert.Equal(expected == "old" ? old : fresh, folder);
        Assert.Equal("/given", DataFolder.Resolve("/given", k => env.GetValueOrDefault(k), () => null, out _, () => appData));
    }

    [Fact]
    public void Windows_without_a_home_folder_still_has_its_place()
    {
        // With no HOME there is no earlier folder to look for, so the new place is returned
        // without a reason.
        string? folder = DataFolder.Resolve(null, _ => null, () => null, out string? why, () => "/users/ann/AppData/Roaming");
        Assert.Equal(Path.Combine("/users/ann/AppData/Roaming", "Brasshelm"), folder);
        Assert.Null(why);
    }

    [Fact]
    public void Account_record_names_a_home_folder_here()
    {
        // On other systems the test returns here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        string? home = DataFolder.AccountHome();
        Assert.NotNull(home);
        Assert.True(Path.IsPathRooted(home));
    }

    [Fact]
    public void Second_lock_on_a_folder_is_refused_until_the_first_is_let_go()
    {
        using var temp = new TempFolder();
        // The lock lasts until the end of this block. The second attempt inside it must fail with
        // a reason, and the one after it must succeed.
        using (var first = DataFolderLock.TryTake(temp.Path, out string? none))
        {
            Assert.NotNull(first);
            Assert.True(first.Held);
            Assert.Null(none);
            Assert.Null(DataFolderLock.TryTake(temp.Path, out string? why));
            Assert.Equal($"the data folder {temp.Path} is in use by another copy of the game", why);
        }
        using var again = DataFolderLock.TryTake(temp.Path, out _);
        Assert.NotNull(again);
    }

    [SkippableFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void Only_a_folder_that_cannot_be_written_goes_without_the_lock()
    {
        // Root can write whatever the mode bits say, so the folder would not be read-only and the
        // first assertions would fail.
        Skip.If(Environment.UserName == "root", "permissions do not bind root; the game's process test covers this case");
        using var temp = new TempFolder();
        // Execute permission still lets the folder be entered; without write permission no lock
        // file can be created in it.
        var readOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute;
        File.SetUnixFileMode(temp.Path, readOnly);
        try
        {
            using (var none = DataFolderLock.TryTake(temp.Path, out string? why))
            {
                // A result with Held false and no reason differs from the null of a refusal: the
                // caller may go on, but without a lock.
                Assert.Null(why);
                Assert.False(none!.Held);
            }
            // a lock file left read-only is still locked, for reading
            File.SetUnixFileMode(temp.Path, readOnly | UnixFileMode.UserWrite);
            // The file has to be made while the folder is writable, and loses its own write
            // permission afterwards.
            File.WriteAllText(temp.File(DataFolderLock.FileName), "");
            File.SetUnixFileMode(temp.File(DataFolderLock.FileName), UnixFileMode.UserRead);
            using var held = DataFolderLock.TryTake(temp.Path, out _);
            Assert.True(held!.Held);
            // The second attempt is refused although the file is open to both for reading alone,
            // so the lock does not depend on write access.
            Assert.Null(DataFolderLock.TryTake(temp.Path, out string? inUse));
            Assert.Contains("is in use by another copy of the game", inUse);
        }
        finally { File.SetUnixFileMode(temp.Path, readOnly | UnixFileMode.UserWrite); }
    }
}
