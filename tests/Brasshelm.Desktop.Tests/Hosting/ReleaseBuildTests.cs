/*
 * Checks what a build says about itself and whether it may open a window. The version cases feed
 * sample strings through BuildInfo, and the Windows display check is chosen by a parameter, so it
 * does not depend on the system running it.
 */
using Brasshelm.Desktop.Window;

namespace Brasshelm.Desktop.Tests.Hosting;

public class BuildInfoTests
{
    /// <summary>
    /// The plus sign parts version from commit, and the commit is cut to 12 characters. A missing
    /// or empty commit gives null, printed as "unknown".
    /// </summary>
    [Theory]
    [InlineData("0.1.0+2532296db3a030c3a7f0ffe452fde99f9ce074b4", "0.1.0", "2532296db3a0", "brasshelm 0.1.0 (commit 2532296db3a0)")]
    [InlineData("1.4.2+abc", "1.4.2", "abc", "brasshelm 1.4.2 (commit abc)")]
    [InlineData("1.4.2", "1.4.2", null, "brasshelm 1.4.2 (commit unknown)")]
    [InlineData("1.4.2+", "1.4.2", null, "brasshelm 1.4.2 (commit unknown)")]
    public void Version_and_commit_come_from_the_informational_version(string informational, string version, string? commit, string line)
    {
        Assert.Equal(version, BuildInfo.VersionOf(informational));
        Assert.Equal(commit, BuildInfo.CommitOf(informational));
        Assert.Equal(line, BuildInfo.VersionLine(BuildInfo.VersionOf(informational), BuildInfo.CommitOf(informational)));
    }

    [Fact]
    public void The_window_title_carries_the_projects_version()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+", BuildInfo.Version);
        Assert.Equal("Brasshelm " + BuildInfo.Version, WindowHost.Title);
    }
}

public class DisplayCheckTests
{
    /// <summary>The Windows build opens its window without an X display to look for.</summary>
    [Fact]
    public void Windows_needs_no_X_display()
    {
        Assert.True(Display.Available(windows: true, out string why));
        Assert.Equal("", why);
    }
}
