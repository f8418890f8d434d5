/*
 * Ends missions through the HUD script and reads back what the player would see: star colours, the
 * rate question, the difficulty line, the hurt flash and the kill counter. The tests set up state
 * in a MissionPlay, let engine time run and then look objects up by name. Layout is judged by
 * comparing screen rectangles, read 1.5 seconds after game_is_ended is called.
 */
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes;
using Brasshelm.Game.Scenes.Hud;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Tests.Mission;

public class ResultPanelTests
{
    /// <summary>
    /// Takes the first live match and throws when there is none, so a missing object fails the test
    /// at the lookup.
    /// </summary>
    private static SceneObject Named(Engine e, string name) => e.Objects.All.First(o => o.Name == name && o.IsLive);

    [Theory]
    [InlineData(0, 0, true, true)]
    [InlineData(55, 0, false, true)]
    [InlineData(0, 1, true, false)]
    public void After_a_win_the_rate_question_leaves_coins_kills_and_stars_clear_and_the_stars_say_what_they_mean(int damage, int items, bool health, bool unused)
    {
        // The stored value goes in through the before callback because the rate question must show
        // for this test; the check on rate_us_check below proves that it does.
        using var m = new MissionPlay(before: () => Prefs.SetInt(StoredKeys.yes_no_rate_us, -1));
        // Damage 55 leaves 45 health and costs the middle star, while one item used costs the
        // last; the first star stays earned in all three rows.
        m.Gui.player_health = 100 - damage;
        m.Gui.items_used = items;
        m.Gui.game_is_ended(true);
        m.E.Seconds(1.5f);

        var bar = Named(m.E, "rate_us_check_box").GetScript<UiRect>()!.ScreenRect;
        Assert.True(Named(m.E, "rate_us_check").ActiveInHierarchy);
        foreach (var clear in new[] { "success_box", "rewards", "star_0", "star_1", "star_2", "star_0_text", "star_2_text" })
        {
            var r = Named(m.E, clear).GetScript<UiRect>()!.ScreenRect;
            // Two rectangles overlap only if they cross on both axes. The comparisons are strict,
            // so edges that merely touch count as clear.
            bool overlaps = r.Left < bar.Right && bar.Left < r.Right && r.Top < bar.Bottom && bar.Top < r.Bottom;
            Assert.False(overlaps, $"{clear} {r} lies under the rate question {bar}");
        }
        var colours = Enumerable.Range(0, 3).Select(i => Named(m.E, $"star_{i}").GetScript<UiImage>()!.Colour).ToArray();
        Assert.Equal(new[] { true, health, unused }, colours.Select(c => c == success_stars.Earned).ToArray());
        Assert.Equal("NO ITEMS USED", Named(m.E, "star_2_text").GetScript<UiText>()!.Text);
    }

    [Theory]
    [InlineData(true, "recruit", "en", "Difficulty: Recruit", "rewards")]
    [InlineData(false, "veteran", "en", "Difficulty: Veteran", "fail_box")]
    [InlineData(true, "regular", "fr", "Difficulté : Soldat", "rewards")]
    [InlineData(false, "recruit", "fr", "Difficulté : Recrue", "fail_box")]
    public void The_result_panels_name_the_difficulty_in_the_interface_language_clear_of_their_neighbours(bool won, string difficulty, string language, string line, string box)
    {
        using var m = new MissionPlay(before: () => Prefs.SetString(StoredKeys.difficulty, difficulty));
        // Asserting the result makes a language that cannot be selected fail here and not later as
        // a wrong text.
        Assert.True(Platform.Text.Localizer.Of(m.E).Select(language));
        m.Gui.game_is_ended(won);
        m.E.Seconds(1.5f);

        // Single also proves that no second difficulty line is showing at the same time, since two
        // active matches would throw.
        var label = m.E.Objects.All.Single(o => o.Name == "result_difficulty" && o.ActiveInHierarchy);
        Assert.Equal(box, label.Parent!.Name);
        Assert.Equal(line, label.GetScript<UiText>()!.Text);
        var r = label.GetScript<UiRect>()!.ScreenRect;
        var within = label.Parent.GetScript<UiRect>()!.ScreenRect;
        Assert.True(r.Left >= within.Left && r.Right <= within.Right && r.Top >= within.Top && r.Bottom <= within.Bottom, $"{r} outside {within}");
        foreach (var other in label.Parent.Children)
        {
            // ActiveSelf is enough here: the label is active in the hierarchy, so the parent it
            // shares with these siblings is too. Siblings without a UiRect have no area to
            // compare.
            if (other == label || !other.ActiveSelf || other.GetScript<UiRect>() is not { } o) continue;
            var q = o.ScreenRect;
            bool overlaps = r.Left < q.Right && q.Left < r.Right && r.Top < q.Bottom && q.Top < r.Bottom;
            Assert.False(overlaps, $"the line {r} lies over {other.Name} {q}");
        }
    }

    [Fact]
    public void The_hurt_flash_shows_when_health_drops_in_play_and_never_over_a_result_panel()
    {
        using var m = new MissionPlay();
        var player = SceneObject.FindWithTag(Tags.Player)!;
        var flash = Named(m.E, "damage_overlay");
        var damage = player.GetScript<Game.Player.player_damage_controller>()!;
        // Armour above full health takes the hit: the health does not drop, nothing flashes.
        damage.overall_damage = -30f;
        player.Send("make_damage", 10f);
        Assert.False(flash.ActiveSelf);
        m.E.Seconds(1.5f);
        // With the armour gone, a hit of 0 still lowers nothing, which shows that the flash
        // follows a drop in health and not the make_damage call itself.
        damage.overall_damage = 0f;
        player.Send("make_damage", 0f);
        Assert.False(flash.ActiveSelf);
        m.E.Seconds(1.5f);
        player.Send("make_damage", 10f);
        Assert.True(flash.ActiveSelf);
        m.E.Seconds(2f);
        Assert.False(flash.ActiveSelf);

        m.Gui.game_is_ended(true);
        m.E.Seconds(1.5f);
        // The same hit of 10 that flashed during play is repeated, so only the ended mission can
        // account for the flash staying off.
        player.Send("make_damage", 10f);
        m.E.Frames(2);
        Assert.False(flash.ActiveSelf);
    }

    [Fact]
    public void The_kill_counter_starts_at_0_on_a_restart()
    {
        using var m = new MissionPlay();
        // The counter is static and so outlives the scene's objects; a restart shows 0 only if
        // something resets it.
        GameManager.soldier_killed = 3;
        m.E.Frames(2);
        Assert.Equal("3", Named(m.E, "kill_count").GetScript<UiText>()!.Text);
        m.E.Scenes.LoadSceneNow(MissionScene.Name);
        m.E.Frames(3);
        Assert.Equal("0", Named(m.E, "kill_count").GetScript<UiText>()!.Text);
    }
}
