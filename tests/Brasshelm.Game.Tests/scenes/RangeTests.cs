/*
 * Plays the shooting range through a headless menu rig and checks its scoring, its moving boards,
 * its ways out and its pausing. The tests run on simulated time: they open a scene, aim or press
 * something, step the engine by frames or seconds, then read the session's counters, texts and
 * mode. Shots go through the player's own input controller, so aim, fire and hit are tested
 * together. The board and player helpers look objects up by name or tag in the running scene, so a
 * rig must be open before they are used.
 */
using System.Numerics;
using Brasshelm.Game.Looks;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Player;
using Brasshelm.Game.Range;
using Brasshelm.Game.Scenes.Menu;
using Brasshelm.Game.Scenes.Range;
using Brasshelm.Game.Stored;
using Brasshelm.Game.Tests.Frontend;
using Brasshelm.Game.Tests.Player;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Tests.Scenes;

public class RangeTests
{
    /// <summary>The game opened on the range, past the opening swing of the view and the rifle's first delay.</summary>
    private static MenuRig Range(Action? before = null)
    {
        // The callback goes to the rig's constructor, ahead of Open, so a test can plant stored
        // values or a leftover mode that the range then has to cope with.
        var rig = new MenuRig(before: before).Open(RangeScene.Name);
        rig.E.Seconds(1.5f);
        return rig;
    }

    /// <summary>
    /// Looked up again at each use, so it finds the player of the scene now open and nothing is
    /// carried from one test to the next.
    /// </summary>
    private static SceneObject Player => SceneObject.FindWithTag(Tags.Player)!;
    private static range_session Session(MenuRig rig) => rig.E.FindScript<range_session>()!;
    private static SceneObject Board(string name) => SceneObject.Find(name)!;

    /// <summary>
    /// A board's position is not its middle: the collider's width is taken as the diameter, and the
    /// looks code turns that into the height to add.
    /// </summary>
    private static Vector3 Centre(SceneObject board)
    {
        float diameter = board.GetScript<Brasshelm.Platform.Physics.BoxCollider>()!.Size.X;
        return board.Position + new Vector3(0, RangeLooks.CentreHeight(diameter), 0);
    }

    /// <summary>Aims at a point and fires, then waits out the rifle's cycle.</summary>
    private static void ShootAt(MenuRig rig, Vector3 point)
    {
        // The order matters: the shot follows the aim set just before it. The wait afterwards lets
        // the next call fire too, since a shot asked for during the rifle's cycle would upset the
        // counts.
        PlayerScene.AimAt(Player, point);
        Player.GetScript<FPSInputController>()!.shoot_pressed();
        rig.E.Seconds(2.5f);
    }

    [Theory]
    [InlineData("target_50_still", 50)]
    [InlineData("target_150_moving", 150)]
    [InlineData("target_300_still", 300)]
    public void A_shot_at_a_board_counts_a_hit_and_a_shot_and_flashes_it(string name, int distance)
    {
        // whatever a mission left behind, play is on here
        using var rig = Range(() => InGameGUI.Mode = MissionMode.Result);
        var session = Session(rig);
        var board = Board(name);
        PlayerScene.AimAt(Player, Centre(board));
        Player.GetScript<FPSInputController>()!.shoot_pressed();
        // A single frame is enough for the hit to be counted and shown, and the flash has to be
        // read while it is still on.
        rig.E.Frames(1);
        Assert.Equal((1, 1, distance), (session.hits, session.shots, session.last_hit_distance));
        Assert.True(board.GetScript<range_target>()!.flashing);
        Assert.Equal(range_target.FlashTint, board.GetScript<Brasshelm.Platform.Rendering.ModelView>()!.Tint);
        Assert.Equal("1", session.hits_text!.Text);
        Assert.True(session.last_hit!.ActiveSelf);
        Assert.Equal($"Last hit at {distance} m", session.last_hit.GetScript<UiText>()!.Text);
    }

    [Fact]
    public void Misses_count_as_shots_only_and_nothing_hurts_the_player_or_is_stored()
    {
        using var rig = Range(() => Prefs.SetInt(StoredKeys.armour_selected, 2));
        var session = Session(rig);
        // Read once the range is open, so the comparison at the end covers only what the shooting
        // could have changed.
        var before = Prefs.GetInt(StoredKeys.total_coins);
        ShootAt(rig, Centre(Board("target_50_still")));
        // a hit alarms a mission's enemies, after which two misses in a row hurt: not here
        for (int i = 0; i < 3; i++) ShootAt(rig, Player.Position + new Vector3(0, 40, 100));
        // One hit and three misses: a hit raises both counters, a miss only the shots, which gives
        // 1 and 4.
        Assert.Equal((1, 4), (session.hits, session.shots));
        Assert.Equal("4", session.shots_text!.Text);
        var damage = Player.GetScript<player_damage_controller>()!;
        Assert.Equal(0f, damage.overall_damage);
        Assert.False(damage.damage_shower_texture!.Obj.ActiveSelf);
        // no enemy anywhere to fire, the armour kept for a mission, no coins
        Assert.Empty(SceneObject.FindAllWithTag(Tags.EnemySoldier));
        Assert.Empty(SceneObject.FindAllWithTag(Tags.Bullet));
        Assert.Equal(2, Prefs.GetInt(StoredKeys.armour_selected));
        Assert.Equal(before, Prefs.GetInt(StoredKeys.total_coins));
    }

    [Fact]
    public void The_moving_boards_slide_within_their_reach_by_time_not_by_frames_and_the_still_ones_stay()
    {
        // Plays two seconds at the given frame length on a fresh rig and returns where the boards
        // ended. Sorting by name gives a board the same index in both runs, which the comparison
        // below relies on.
        Vector3[] After(float dt)
        {
            using var rig = new MenuRig().Open(RangeScene.Name, frames: 1);
            var boards = rig.E.FindScripts<range_target>().OrderBy(t => t.Obj.Name).Select(t => t.Obj).ToArray();
            var start = boards.Select(b => b.Position).ToArray();
            // The same two seconds take about 120 steps at 1/60 and 40 at 1/20, so movement
            // counted per frame would end in different places.
            rig.E.Seconds(2f, dt);
            var moved = boards.Select(b => b.Position).ToArray();
            for (int i = 0; i < boards.Length; i++)
            {
                var slide = boards[i].GetScript<side_slide>();
                float d = Vector3.Distance(start[i], moved[i]);
                // A board without a slide script must not move at all, hence the exact zero. A
                // sliding one must be at least 1 from its start, to prove it moves, and no further
                // than its amplitude.
                if (slide == null) Assert.Equal(0f, d);
                else Assert.InRange(d, 1f, slide.amplitude);
            }
            return moved;
        }
        var at60 = After(1f / 60f);
        var at20 = After(1f / 20f);
        // Different step lengths may leave a small difference, so positions are compared within
        // 0.15 and not for equality.
        for (int i = 0; i < at60.Length; i++) Assert.True(Vector3.Distance(at60[i], at20[i]) < 0.15f, $"board {i}: {at60[i]} and {at20[i]}");
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("back")]
    public void Escape_and_back_return_to_the_main_menu(string how)
    {
        using var rig = Range();
        if (how == "escape") rig.Key(Key.Escape);
        else
        {
            // The click only asks for the change of scene; the frames after it let the menu become
            // the active scene before its name is read.
            rig.E.FindScripts<UiButton>().Single(b => b.Obj.Name == "back_btn").Click();
            rig.E.Frames(2);
        }
        Assert.Equal(MainMenuScene.Name, rig.E.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_main_menu_button_opens_the_range_and_a_lost_focus_pauses_it_until_a_click()
    {
        using var rig = new MenuRig(before: () => Prefs.SetInt(StoredKeys.language_selected, 1)).Open(MainMenuScene.Name);
        rig.Button(rig.Panel(MainMenuScene.MainPanel), "range_btn").Click();
        // Leaves time for the range to load after the click.
        rig.E.Seconds(3f);
        Assert.Equal(RangeScene.Name, rig.E.Scenes.ActiveSceneName);

        rig.E.Seconds(1f);
        Assert.True(Input.CursorCaptured);
        var session = Session(rig);
        // Losing focus must pause the session, free the cursor and set the shared mode, all within
        // two frames.
        rig.Input.Focused = false;
        rig.E.Frames(2);
        float time = session.time;
        Assert.Equal((true, false, MissionMode.Paused), (session.paused, Input.CursorCaptured, InGameGUI.Mode));
        rig.Input.Focused = true;
        rig.E.Seconds(1f);
        // Exact equality after a further second shows that the session's clock stands still while
        // paused, and that regaining focus does not resume play by itself.
        Assert.Equal(time, session.time);
        rig.Input.Press(new Vector2(640, 400));
        rig.E.Frames(2);
        rig.Input.Release();
        Assert.Equal((false, MissionMode.Playing), (session.paused, InGameGUI.Mode));
        // The mode is back before the cursor is checked; capture is given two more frames.
        rig.E.Frames(2);
        Assert.True(Input.CursorCaptured);
    }
}
