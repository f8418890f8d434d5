using System.Runtime.InteropServices;

namespace Brasshelm.Platform.Hosting;

/// <summary>
/// Where settings, logs and analytics live: --data-dir, else the platform's place for a user's
/// application data. On Linux (and any other Unix) that is an absolute $XDG_DATA_HOME/brasshelm,
/// else ~/.local/share/brasshelm with the home folder taken from $HOME when that is an absolute
/// path to a folder, else from the user's account record. On Windows it is the roaming application
/// data folder (%APPDATA%\Brasshelm); a build that ran there before used the Unix rule (with HOME
/// set, as a Unix-like shell sets it), so while the new folder is missing or empty and that old one
/// holds a settings file, the old one goes on being used and nothing is lost. Never the current
/// directory: a relative or missing HOME would otherwise put progress wherever the game happened
/// to be started.
/// </summary>
public static class DataFolder
{
    public const string AppFolder = "brasshelm";
    /// <summary>The folder's name under the roaming application data folder on Windows.</summary>
    public const string WindowsAppFolder = "Brasshelm";

    /// <summary>The folder, or null with the reason when no usable place is known.</summary>
    /// <param name="given">the folder the command line gave, if any</param>
    public static string? Resolve(string? given, out string? why) =>
        Resolve(given, Environment.GetEnvironmentVariable, AccountHome, out why, OperatingSystem.IsWindows() ? RoamingAppData : null);

    /// <param name="env">reads an environment variable</param>
    /// <param name="accountHome">the home folder of the account record, or null</param>
    /// <param name="roamingAppData">on Windows, the roaming application data folder (or null when
    /// there is none); null elsewhere</param>
    public static string? Resolve(string? given, Func<string, string?> env, Func<string?> accountHome, out string? why,
        Func<string?>? roamingAppData = null)
    {
        why = null;
        if (!string.IsNullOrEmpty(given)) return Path.GetFullPath(given);
        if (roamingAppData?.Invoke() is { } appData && Path.IsPathRooted(appData))
        {
            string folder = Path.Combine(appData, WindowsAppFolder);
            if (!IsMissingOrEmpty(folder)) return folder;
            string? earlier = UnixRule(env, accountHome, out _);
            return earlier != null && File.Exists(Path.Combine(earlier, Settings.SettingsFile.FileName)) ? earlier : folder;
        }
        return UnixRule(env, accountHome, out why);
    }

    private static string? UnixRule(Func<string, string?> env, Func<string?> accountHome, out string? why)
    {
        why = null;
        string? xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        string? home = env("HOME");
        if (!UsableHome(home))
        {
            string? account = accountHome();
            if (!UsableHome(account))
            {
                why = $"no usable home folder (HOME is {Describe(home)}, the account record's is {Describe(account)}) and XDG_DATA_HOME is not an absolute path; give one with --data-dir";
                return null;
            }
            home = account;
        }
        return Path.Combine(home!, ".local", "share", AppFolder);
    }

    private static bool IsMissingOrEmpty(string folder)
    {
        try { return !Directory.Exists(folder) || !Directory.EnumerateFileSystemEntries(folder).Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static string? RoamingAppData()
    {
        string path = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return path.Length == 0 ? null : path;
    }

    private static bool UsableHome(string? home) =>
        !string.IsNullOrEmpty(home) && Path.IsPathRooted(home) && Directory.Exists(home);

    private static string Describe(string? home) =>
        home == null ? "not set" : home.Length == 0 ? "empty" : !Path.IsPathRooted(home) ? $"the relative path \"{home}\"" : $"\"{home}\", not a folder";

    /// <summary>The home folder in the account record of the user running the game, or null.</summary>
    public static string? AccountHome()
    {
        // The layout of struct passwd read below is the Linux one; elsewhere the record is not consulted.
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            IntPtr pw = getpwuid(getuid());
            if (pw == IntPtr.Zero) return null;
            // struct passwd: char *pw_name, *pw_passwd; uid_t pw_uid; gid_t pw_gid; char *pw_gecos, *pw_dir, ...
            int dirOffset = 3 * IntPtr.Size + 8;
            IntPtr dir = Marshal.ReadIntPtr(pw, dirOffset);
            return dir == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(dir);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libc")]
    private static extern uint getuid();

    [DllImport("libc")]
    private static extern IntPtr getpwuid(uint uid);
}
