/*
 * Pins how the host turns an argument list into options: which values parse, which end in a
 * UsageException, and what the usage text promises. Most cases hand an array to CommandLine.Parse
 * and read the returned object, or convert it with Game() to see what the game entry would get.
 * The locale case goes to DesktopLocale instead, with a dictionary standing in for the
 * environment.
 */
using Brasshelm.Desktop.Hosting;
using Brasshelm.Game;

namespace Brasshelm.Desktop.Tests.Hosting;

// The parser touches no window library: these run without a display.
public class CommandLineTests
{
    [Theory]
    [InlineData("main")]
    [InlineData("weapons")]
    [InlineData("languages")]
    public void Panel_takes_one_of_the_menu_panels(string name) => Assert.Equal(name, CommandLine.Parse(new[] { "--panel", name }).Panel);

    /// <summary>
    /// In order: a name that is no panel, the option as last argument with no value, and a panel
    /// combined with --level or --scene, which each ask for a start of their own.
    /// </summary>
    [Theory]
    [InlineData("--panel", "shop")]
    [InlineData("--panel")]
    [InlineData("--panel", "main", "--level", "3")]
    [InlineData("--panel", "main", "--scene", "showcase")]
    public void Panel_refuses_an_unknown_name_a_missing_one_and_a_direct_start(params string[] args) =>
        Assert.Throws<UsageException>(() => CommandLine.Parse(args));

    /// <summary>
    /// The bounds are written out here, so a campaign of another length fails these rows. A null
    /// fault means that the value must parse.
    /// </summary>
    [Theory]
    [InlineData("1", null)]
    [InlineData("90", null)]
    [InlineData("0", "option --level takes a whole number from 1 to 90, not \"0\"")]
    [InlineData("91", "option --level takes a whole number from 1 to 90, not \"91\"")]
    public void Level_runs_over_the_games_campaign(string value, string? fault)
    {
        if (fault == null) Assert.Equal(int.Parse(value, System.Globalization.CultureInfo.InvariantCulture), CommandLine.Parse(new[] { "--level", value }).Level);
        else Assert.Equal(fault, Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--level", value })).Message);
    }

    /// <summary>
    /// A value may be the next argument or follow an equals sign. In rows with a fault the stress
    /// number is not looked at; 0 only fills the parameter.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 1, null)]
    [InlineData(new[] { "--stress", "10" }, 10, null)]
    [InlineData(new[] { "--stress=20" }, 20, null)]
    [InlineData(new[] { "--stress", "0" }, 0, "option --stress takes a whole number from 1 to 20, not \"0\"")]
    [InlineData(new[] { "--stress", "21" }, 0, "option --stress takes a whole number from 1 to 20, not \"21\"")]
    public void Stress_is_1_unless_asked_and_held_to_the_games_bound(string[] args, int stress, string? fault)
    {
        if (fault == null) Assert.Equal(stress, CommandLine.Parse(args).Stress);
        else Assert.Equal(fault, Assert.Throws<UsageException>(() => CommandLine.Parse(args)).Message);
    }

    [Fact]
    public void The_game_options_reach_the_entry_as_given()
    {
        var o = CommandLine.Parse(new[] { "--level", "7", "--autoplay" });
        // A level number alone leads to the mission scene, while a scene named outright is passed
        // on unchanged.
        Assert.Equal(Brasshelm.Game.Scenes.MissionScene.Name, o.Game().FirstScene);
        Assert.Equal("range", CommandLine.Parse(new[] { "--scene", "range" }).Game().FirstScene);
    }

    [Fact]
    public void The_usage_lists_autoplay_from_the_start_and_every_panel()
    {
        Assert.Contains("--panel NAME", CommandLine.Usage);
        Assert.Contains("plays from the start", CommandLine.Usage);
        foreach (var p in GameEntry.Panels) Assert.Contains(p, CommandLine.Usage);
        // the range the parser holds the level to
        Assert.Contains($"level N (1 to {GameEntry.LevelCount})", CommandLine.Usage);
        // Both bounds come from GameEntry, so a changed limit must show in the usage text too.
        Assert.Contains($"N times over (1 to {GameEntry.MaxStress})", CommandLine.Usage);
    }

    [Theory]
    [InlineData("ar_EG.UTF-8", "de_DE", "fr_FR", "ar_EG.UTF-8")]
    [InlineData("", "de_DE", "fr_FR", "de_DE")]
    [InlineData(null, null, "fr_FR", "fr_FR")]
    [InlineData(null, null, null, null)]
    public void The_desktops_locale_is_LC_ALL_over_LC_MESSAGES_over_LANG(string? all, string? messages, string? lang, string? expected)
    {
        var vars = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The lookup is passed in as a function, so the process's own environment is neither read
        // nor changed. With all three null the answer is null, not a default locale.
        Assert.Equal(expected, DesktopLocale.From(n => vars.GetValueOrDefault(n)));
    }

    /// <summary>
    /// The first five rows pair --replay with an option that would shape the run differently; the
    /// last two are --force with nothing to replay and --replay with no file name.
    /// </summary>
    [Theory]
    [InlineData("--replay", "x.demo", "--level", "2")]
    [InlineData("--replay", "x.demo", "--autoplay")]
    [InlineData("--replay", "x.demo", "--seed", "3")]
    [InlineData("--replay", "x.demo", "--frames", "3")]
    [InlineData("--replay", "x.demo", "--stress", "2")]
    [InlineData("--force")]
    [InlineData("--replay")]
    public void Replay_plays_the_demo_as_recorded_and_takes_no_start_of_its_own(params string[] args) =>
        Assert.Throws<UsageException>(() => CommandLine.Parse(args));

    [Fact]
    public void Replay_takes_the_headless_host_and_force()
    {
        var o = CommandLine.Parse(["--headless", "--replay", "x.demo", "--force"]);
        Assert.Equal(("x.demo", true, true), (o.Replay, o.Force, o.Headless));
    }
}
