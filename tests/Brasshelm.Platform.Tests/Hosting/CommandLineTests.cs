/*
 * Checks which --panel arguments CommandLine.Parse accepts, and that the usage text keeps up with
 * the panel list.
 */
using Brasshelm.Platform.Hosting;

namespace Brasshelm.Platform.Tests.Hosting;

public class CommandLineTests
{
    [Theory]
    [InlineData("main")]
    [InlineData("weapons")]
    [InlineData("languages")]
    public void Panel_takes_one_of_the_menu_panels(string name) => Assert.Equal(name, CommandLine.Parse(new[] { "--panel", name }).Panel);

    /// <summary>
    /// The rows are an unknown name, an option with no value, and a valid panel combined with each
    /// of two options that start play directly.
    /// </summary>
    [Theory]
    [InlineData("--panel", "shop")]
    [InlineData("--panel")]
    [InlineData("--panel", "main", "--level", "3")]
    [InlineData("--panel", "main", "--scene", "showcase")]
    public void Panel_refuses_an_unknown_name_a_missing_one_and_a_direct_start(params string[] args) =>
        Assert.Throws<UsageException>(() => CommandLine.Parse(args));

    [Fact]
    public void The_usage_lists_autoplay_from_the_start_and_every_panel()
    {
        Assert.Contains("--panel NAME", CommandLine.Usage);
        Assert.Contains("plays from the start", CommandLine.Usage);
        // Reads the list itself, so a panel added without a mention in the usage text fails here.
        foreach (var p in CommandLine.Panels) Assert.Contains(p, CommandLine.Usage);
    }
}
