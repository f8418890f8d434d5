/*
 * Puts something unreadable where the store expects settings.json or its backup, then requires
 * Open to throw SettingsUnreadableException and leave the folder as it was. The first test covers
 * paths that are not regular files inside the folder; it runs Open on another thread so that a
 * blocking call becomes a failure. The second takes the read permission from a good file and later
 * compares its bytes. Both need Unix features such as mkfifo, /dev/zero and file modes.
 */
using System.Diagnostics;
using Brasshelm.Platform.Settings;

namespace Brasshelm.Platform.Tests.Settings;

/// <summary>
/// A settings file that is there but cannot be read now is not damage: it is left exactly where it
/// is, nothing is written, and opening says why. A FIFO or a device is never opened in a way that waits.
/// </summary>
public class UnreadableSettingsTests
{
    public enum Kind { Fifo, Folder, Device, FolderAtBackup, LinkOut }

    [Theory]
    [InlineData(Kind.Fifo, "a named pipe (FIFO), not a regular file")]
    [InlineData(Kind.Folder, "a folder, not a regular file")]
    [InlineData(Kind.Device, "a device, not a regular file")]
    [InlineData(Kind.FolderAtBackup, "a folder, not a regular file")]
    [InlineData(Kind.LinkOut, "a link out of the data folder")]
    public async Task Non_regular_file_is_refused_at_once_and_left_in_place(Kind kind, string cause)
    {
        using var temp = new TempFolder();
        using var elsewhere = new TempFolder();
        string main = temp.File("settings.json");
        switch (kind)
        {
            case Kind.Fifo: Run("mkfifo", main); break;
            case Kind.Folder: Directory.CreateDirectory(main); break;
            // Reading /dev/zero never reaches an end, so the type has to be checked before
            // reading.
            case Kind.Device: File.CreateSymbolicLink(main, "/dev/zero"); break;
            // No main file is created here, so Open goes on to the backup path and meets the
            // folder there.
            case Kind.FolderAtBackup: Directory.CreateDirectory(temp.File("settings.json.bak")); break;
            case Kind.LinkOut:
                // The target is an ordinary readable file, which leaves its place outside the
                // folder as the ground for refusal.
                File.WriteAllText(elsewhere.File("settings.json"), "{}");
                File.CreateSymbolicLink(main, elsewhere.File("settings.json"));
                break;
        }
        string[] before = temp.FileNames();

        var log = new List<string>();
        // Opening a FIFO for reading normally waits for a writer, and none ever comes here.
        var open = Task.Run(() => SettingsStore.Open(temp.Path, log.Add));
        // WhenAny returns whichever task ends first; if that is the delay, the test fails after 20
        // seconds instead of hanging.
        Assert.True(open == await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(20))), "opening the settings blocked");

        var e = await Assert.ThrowsAsync<SettingsUnreadableException>(() => open);
        Assert.Contains(cause, e.Message);
        Assert.Contains(kind == Kind.FolderAtBackup ? "settings.json.bak" : "settings.json", e.FilePath);
        Assert.Empty(log);
        // The same names as before mean that nothing was moved aside, deleted or newly written.
        Assert.Equal(before, temp.FileNames());
    }

    [SkippableFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void File_without_read_permission_is_kept_intact()
    {
        // Root can read a file even with mode None, so the expected exception would not occur.
        Skip.If(geteuid() == 0, "permissions do not bind root; the game's process test covers this case");
        using var temp = new TempFolder();
        var store = SettingsStore.Open(temp.Path);
        store.SetInt("levels_unlocked", 40);
        store.Save();
        byte[] good = File.ReadAllBytes(temp.File("settings.json"));
        File.SetUnixFileMode(temp.File("settings.json"), UnixFileMode.None);
        try
        {
            var e = Assert.Throws<SettingsUnreadableException>(() => SettingsStore.Open(temp.Path));
            Assert.Contains("Permission denied", e.Cause);
        }
        finally
        {
            // Runs even if an assertion fails, and must come before the byte comparison, which
            // needs to read the file.
            File.SetUnixFileMode(temp.File("settings.json"), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal(good, File.ReadAllBytes(temp.File("settings.json")));
        Assert.Equal(["settings.json"], temp.FileNames());
    }

    private static void Run(string program, string arg)
    {
        using var p = Process.Start(program, [arg]);
        p.WaitForExit();
        // A failed setup command, such as mkfifo, stops the test here rather than in a later,
        // misleading assertion.
        Assert.Equal(0, p.ExitCode);
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern uint geteuid();
}
