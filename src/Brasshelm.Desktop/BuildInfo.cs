using System.Reflection;

namespace Brasshelm.Desktop;

/// <summary>
/// The game's version and the commit it was built from. The version is set in one place, the
/// <c>Version</c> of Directory.Build.props; the build stamps the commit after a '+' in the informational version
/// (where the sources are a git checkout). `--version`, the window title, the analytics' build field
/// and the release archives' names all read it from here or from that property.
/// </summary>
internal static class BuildInfo
{
    private static readonly string Informational =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    /// <summary>The version, such as "0.1.0".</summary>
    public static string Version { get; } = VersionOf(Informational);

    /// <summary>The commit, shortened to 12 hex digits, or null when the build did not know it.</summary>
    public static string? Commit { get; } = CommitOf(Informational);

    /// <summary>What --version prints.</summary>
    public static string Line => VersionLine(Version, Commit);

    internal static string VersionOf(string informational) => informational.Split('+')[0];

    internal static string? CommitOf(string informational)
    {
        int plus = informational.IndexOf('+');
        if (plus < 0) return null;
        string c = informational[(plus + 1)..];
        return c.Length == 0 ? null : c.Length > 12 ? c[..12] : c;
    }

    internal static string VersionLine(string version, string? commit) =>
        $"brasshelm {version} (commit {commit ?? "unknown"})";
}
