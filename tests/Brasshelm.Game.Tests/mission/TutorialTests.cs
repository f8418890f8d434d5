/*
 * Checks the tutorial help of the first levels and the controls card shown at the start of a
 * mission. Most tests drive a full MissionPlay with clicks and key taps, then read the hint_mover
 * scripts, the card's state and the stored settings. One test builds a bare engine with just a
 * tut_manager, a soldier and a camera, so that each condition for sending hints can be taken away
 * alone.
 */
using System.Numerics;
using Brasshelm.Game.Mission.Tutorial;
using Brasshelm.Game.Player.Weapons;
using Brasshelm.Game.Scenes;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;

namespace Brasshelm.Game.Tests.Mission;

public class TutorialTests
{
    private static SceneObject Named(Engine e, string name) => e.Objects.All.First(o => o.Name == name && o.IsLive);

    /// <summary>
    /// Hints that have arrived or lost their soldier are filtered out by IsLive, so an empty list
    /// means that none is still flying.
    /// </summary>
    private static List<hint_mover> Hints(Engine e) => e.FindScripts<hint_mover>().Where(h => h.Obj.IsLive).ToList();

    [Fact]
    public void The_hint_control_sends_one_hint_to_each_soldier_that_follows_it_and_vanishes_on_arrival_or_death()
    {
        using var m = new MissionPlay(level: 1);
        var tut = m.Script<tut_manager>();
        Assert.Equal(Brasshelm.Platform.Rendering.Camera.Main!.Obj, tut.main_camera_obj);
        var soldiers = SceneObject.FindAllWithTag(Tags.EnemySoldier).ToList();
        Assert.NotEmpty(soldiers);

        m.Click(m.Button("hint_btn"));
        var hints = Hints(m.E);
        Assert.Equal(soldiers.Count, hints.Count);
        Assert.All(hints, h => Assert.Contains(h.enemy_player!, soldiers));

        // A soldier gone while its hint flies takes the hint with it in the next frame.
        var gone = hints[0].enemy_player!;
        // The soldier is taken from the first hint and not from the soldier list, so a hint is
        // certain to be following it.
        SceneObject.Destroy(gone);
        m.E.Frames(2);
        Assert.DoesNotContain(Hints(m.E), h => h.enemy_player == gone);

        // The rest reach their soldiers, wherever they have walked to, and vanish there.
        var start = Hints(m.E).Select(h => h.Position).ToList();
        // Moving 11 to 13.5 units in half a second means a speed of about 22 to 27 units per
        // second. Zip pairs the hints by position in the two lists, so no hint may vanish between
        // the two readings.
        m.E.Seconds(0.5f);
        var flying = Hints(m.E);
        Assert.All(flying.Zip(start), p => Assert.InRange(Vector3.Distance(p.First.Position, p.Second), 11f, 13.5f));
        m.E.Seconds(12f);
        Assert.Empty(Hints(m.E));

        // The close control ends the help and takes the controls away.
        m.Click(m.Button("hint_close_btn"));
        Assert.False(tut.should_show_help);
        Assert.False(tut.Obj.ActiveSelf);
        Assert.False(Named(m.E, "tutorial_controls").ActiveSelf);
    }

    [Fact]
    public void The_hint_key_sends_the_hints_as_the_control_does()
    {
        using var m = new MissionPlay(level: 2, scheme: ControlChoice.Mouse);
        m.Tap(hint_key.HintKey);
        Assert.Equal(SceneObject.FindAllWithTag(Tags.EnemySoldier).Count(), Hints(m.E).Count);
        // Without this, no soldiers and no hints would satisfy the equal counts above.
        Assert.NotEmpty(Hints(m.E));
    }

    [Fact]
    public void Without_soldiers_or_before_play_starts_no_hint_is_made()
    {
        using var e = GameFixture.NewEngine();
        var tut = e.Add(new SceneObject("tut") { Tag = Tags.TutManager }).AddScript(new tut_manager { enemy_hint_obj = e.Templates.Get(TutorialSetup.Hint) });
        var soldier = e.Add(new SceneObject("soldier") { Tag = Tags.EnemySoldier, LocalPosition = new Vector3(0, 0, 30) });
        var cam = new SceneObject("cam") { Tag = Tags.MainCamera };
        cam.AddScript(new Brasshelm.Platform.Rendering.Camera());
        e.Add(cam);
        // A soldier is present but custom_start has not been called, so the missing start alone
        // must hold the hint back.
        tut.send_hint_effect();
        Assert.Empty(Hints(e));
        tut.custom_start();
        // Now the reverse case: the help is started and the soldier is gone. The frame lets the
        // removal take effect before hints are asked for.
        SceneObject.Destroy(soldier);
        e.Frames(1);
        tut.send_hint_effect();
        Assert.Empty(Hints(e));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Levels_one_and_two_carry_the_tutorial(int level, bool carried)
    {
        using var m = new MissionPlay(level: level);
        Assert.Equal(carried, SceneObject.FindWithTag(Tags.TutManager) != null);
        Assert.Equal(carried, SceneObject.Find("hint_btn") != null);
    }

    [Fact]
    public void The_controls_card_says_the_scheme_goes_at_the_first_input_and_never_comes_back()
    {
        // Each mission is disposed at the end of its own block, before the next one is built.
        using (var m = new MissionPlay(level: 3, scheme: ControlChoice.Mouse))
        {
            var card = Named(m.E, "controls_card");
            Assert.True(card.ActiveInHierarchy);
            Assert.Equal(string.Format(controls_card.MouseText, controls_card.Keys()), card.GetScript<controls_card>()!.text!.Text);
            // Time alone must not dismiss the card; two seconds pass without input before the key
            // is tapped.
            m.E.Seconds(2f);
            Assert.True(card.ActiveInHierarchy);
            m.Tap(Key.W);
            Assert.False(card.ActiveSelf);
            Assert.Equal(1, Prefs.GetInt(StoredKeys.controls_card_seen));
        }
        // With the stored flag already 1 when the mission is built, the card is hidden from the
        // start.
        using (var m = new MissionPlay(level: 1, before: () => Prefs.SetInt(StoredKeys.controls_card_seen, 1)))
            Assert.False(Named(m.E, "controls_card").ActiveSelf);
        using (var m = new MissionPlay(level: 1))
        {
            Assert.Equal(string.Format(controls_card.TouchText, controls_card.Keys()), Named(m.E, "controls_card").GetScript<controls_card>()!.text!.Text);
            // A scroll counts as input just as a key does, so it also takes the card down.
            m.Input.Scroll(1);
            m.E.Frames(2);
            Assert.False(Named(m.E, "controls_card").ActiveSelf);
        }
    }
    [Theory]
    [InlineData(ControlChoice.Touch)]
    [InlineData(ControlChoice.Mouse)]
    public void A_click_on_the_cards_difficulty_stores_it_and_leaves_the_card_up_without_a_shot(string scheme)
    {
        using var m = new MissionPlay(level: 1, scheme: scheme);
        var card = Named(m.E, "controls_card");
        var gun = m.E.FindScript<Gun>() ?? throw new InvalidOperationException("no rifle");
        m.E.Seconds(1f);
        // Mouse look leaves the cursor free while the card is up, so its buttons can be clicked.
        Assert.False(Input.CaptureCursor);
        // Rounds and clip are noted before the click, because a press that also reached the rifle
        // would change them.
        int rounds = gun.AmmoIn, clip = gun.Clip;

        m.Click(m.Button("difficulty_recruit"));
        m.E.Seconds(0.5f);
        Assert.True(card.ActiveInHierarchy);
        Assert.Equal("recruit", Prefs.GetString(StoredKeys.difficulty));
        Assert.Equal(Difficulty.Recruit, PlayerSettings.Difficulty);
        Assert.Equal((rounds, clip), (gun.AmmoIn, gun.Clip));
        // Still 0, so the click on a difficulty button was not taken for the first input that
        // dismisses the card.
        Assert.Equal(0, Prefs.GetInt(StoredKeys.controls_card_seen));

        m.Click(m.Button("difficulty_veteran"));
        Assert.Equal(Difficulty.Veteran, PlayerSettings.Difficulty);
        m.Tap(Key.W);
        Assert.False(card.ActiveSelf);
        m.E.Frames(2);
        // Once the card is gone the cursor is captured under the mouse scheme only; under touch it
        // stays free.
        Assert.Equal(scheme == ControlChoice.Mouse, Input.CaptureCursor);
    }
}
