/*
 * Plays the mission scene through scripted mouse and key input and checks the rifle, the view, the
 * panels and the item counts that result. MissionPlay supplies the running scene, its input and
 * lookups for scripts and buttons; its scheme decides whether the mouse acts as a touch that drags
 * or is captured and aims by motion. Input takes effect only when frames run, so presses are
 * followed by stepping before anything is asserted. InGameGUI.Mode is the shared state that tells
 * play, pause and result apart, and several tests go from one to another and back.
 */
using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Player;
using Brasshelm.Game.Player.Weapons;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Hosting;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Tests.Player;

/// <summary>The mission scene played by hand on the desktop: the mouse as the first touch, and the keys.</summary>
public class MissionControlsTests
{
    [Fact]
    public void The_mouse_aims_by_drag_and_works_the_buttons_and_the_keys_fire_and_zoom()
    {
        using var m = new MissionPlay(cardSeen: true);
        var look = m.Script<MouseLook>();
        var holder = m.Script<GunHanddle>();
        var gun = holder.CurrentGun!;
        // The mission opens with the rifle in hand: the first shot fires.
        Assert.True(gun.Active && gun.Obj.ActiveInHierarchy);

        // A drag over the view turns it; a press on the fire button fires rather than aims.
        float yaw = look.rotationXtemp;
        m.Input.Press(new Vector2(420, 300));
        m.E.Frames(1);
        for (int i = 1; i <= 10; i++)
        {
            // Ten moves of 10 pixels make 100 pixels, which at a tenth of a degree each is a turn
            // of about 10 degrees.
            m.Input.MoveMouse(420 + 10 * i, 300);
            m.E.Frames(1);
        }
        m.Input.Release();
        m.E.Frames(3);
        Assert.InRange(look.rotationXtemp - yaw, 8f, 12f);

        int ammo = gun.AmmoIn;
        float before = look.rotationXtemp;
        m.Click(m.Button("fire_btn"), frames: 4);
        // The button is held for four frames, yet only one round may go.
        Assert.Equal(ammo - 1, gun.AmmoIn);
        // The yaw must not move, since a press that begins on a button belongs to the button.
        Assert.Equal(before, look.rotationXtemp, 0.01);

        // The zoom button and the right mouse button and Z toggle the scope; the wheel moves its slider.
        m.Click(m.Button("zoom_btn"));
        Assert.True(Gun.Zooming);
        // Button 1 is the right mouse button; it lowers the scope that the zoom button raised, and
        // Z then raises it again.
        m.Input.Press(1);
        m.E.Frames(1);
        m.Input.Release(1);
        m.E.Frames(2);
        Assert.False(Gun.Zooming);
        m.Tap(Key.Z);
        Assert.True(Gun.Zooming);
        var slider = SceneObject.Find("zoom_slider")!.GetScript<UiSlider>()!;
        float value = slider.Value;
        m.Input.MoveMouse(300, 300);
        m.Input.Scroll(2);
        m.E.Frames(2);
        // A notch of the wheel moves the slider by 0.1, so two make 0.2.
        Assert.Equal(value + 0.2f, slider.Value, 3);
        // The slider narrows the view from 40 degrees: with a threshold of 34, for example, a
        // value of 0.5 gives 40 - 17 = 23.
        Assert.Equal(40f - slider.Value * gun.zoom_threshold, m.Script<Gun>().NormalCamera!.FieldOfView, 2);

        // Space fires as the held fire button does, once the rifle is ready again.
        m.E.Seconds(2.5f);
        ammo = gun.AmmoIn;
        m.Input.KeyDown(Key.Space);
        m.E.Frames(3);
        m.Input.KeyUp(Key.Space);
        Assert.Equal(ammo - 1, gun.AmmoIn);
    }

    [Fact]
    public void Mouse_look_captures_the_cursor_in_play_aims_by_motion_fires_with_the_left_button_and_lets_go_in_pause()
    {
        using var m = new MissionPlay(scheme: ControlChoice.Mouse, cardSeen: true);
        var look = m.Script<MouseLook>();
        var gun = m.Script<GunHanddle>().CurrentGun!;
        m.E.Frames(2);
        Assert.True(Input.CursorCaptured);

        // Motion aims by the finger's figures (field of view 60: a tenth of a degree a pixel) and the view settles there.
        float yaw = look.rotationXtemp;
        // Five moves of 20 pixels add up to 100 pixels, or 10 degrees. The range is tighter than
        // for the drag because the view has a full second to settle.
        for (int i = 0; i < 5; i++)
        {
            m.Input.MoveBy(20, 0);
            m.E.Frames(1);
        }
        m.E.Seconds(1f);
        Assert.InRange(look.rotationXtemp - yaw, 9.8f, 10.2f);
        Assert.Equal(look.rotationXtemp, look.rotationX, 0.05);

        // A click that goes down and up between two frames still fires, and nothing on the screen is pressed by it.
        int ammo = gun.AmmoIn;
        // No frame runs between the press and the release, so code that only asked whether the
        // button is down now would miss the click.
        m.Input.Press(0);
        m.Input.Release(0);
        m.E.Frames(3);
        Assert.Equal(ammo - 1, gun.AmmoIn);
        Assert.Equal(MissionMode.Playing, InGameGUI.Mode);

        // Escape pauses and lets the cursor go; resuming captures it again; losing the focus pauses.
        m.Tap(Key.Escape);
        Assert.Equal(MissionMode.Paused, InGameGUI.Mode);
        Assert.False(Input.CursorCaptured);
        m.Tap(Key.Escape);
        m.E.Frames(2);
        Assert.Equal(MissionMode.Playing, InGameGUI.Mode);
        Assert.True(Input.CursorCaptured);
        // The focus is lost and then regained, and the mission must still be paused: coming back
        // to the window does not resume play or take the cursor.
        m.Input.Focused = false;
        m.E.Frames(2);
        m.Input.Focused = true;
        m.E.Frames(2);
        Assert.Equal(MissionMode.Paused, InGameGUI.Mode);
        Assert.False(Input.CursorCaptured);
    }

    [Theory]
    [InlineData(ControlChoice.Mouse)]
    [InlineData(ControlChoice.Touch)]
    public void The_item_keys_work_the_air_strike_and_medic_kit_in_both_schemes(string scheme)
    {
        using var m = new MissionPlay(scheme: scheme, cardSeen: true);
        m.E.Frames(2);
        Assert.Equal(scheme == ControlChoice.Mouse, Input.CursorCaptured);
        // The stored counts and the controller's running counts are both set to two, so they agree
        // before a key is pressed.
        Prefs.SetInt(Brasshelm.Game.Stored.StoredKeys.air_strike_count, 2);
        Prefs.SetInt(Brasshelm.Game.Stored.StoredKeys.medic_pack_count, 2);
        var items = m.Script<Brasshelm.Game.Mission.Items.store_item_controller>();
        items.air_strike_count = items.medic_pack_count = 2;
        // Health is brought down to 50 so that the medic kit has something to restore.
        m.Gui.player_health = 50;
        m.Tap(InGameGUI.AirStrikeKey);
        m.Tap(InGameGUI.MedicKitKey);
        Assert.Equal((1, 1), (items.air_strike_count, items.medic_pack_count));
        // The labels are compared with plain letters while the presses above use the key
        // constants, so a key changed without its label, or the reverse, makes this fail.
        Assert.Equal("Q", SceneObject.Find("air_strike_key_text")!.GetScript<UiText>()!.Text);
        Assert.Equal("E", SceneObject.Find("medi_kit_key_text")!.GetScript<UiText>()!.Text);
    }

    [Fact]
    public void The_item_keys_do_nothing_while_the_item_store_stops_play_and_work_again_after_it()
    {
        using var m = new MissionPlay(cardSeen: true);
        var items = m.Script<Brasshelm.Game.Mission.Items.store_item_controller>();
        // With no air strikes left the key opens the item store instead of calling one.
        m.Gui.total_air_strikes = 0;
        m.Tap(InGameGUI.AirStrikeKey);
        Assert.True(m.Gui.store_panel!.ActiveInHierarchy);
        // bought in the store: two of each
        items.air_strike_count = items.medic_pack_count = 2;
        // Passes the new counts on to the GUI; otherwise it would still hold the zero set above
        // and the air strike key would lead back to the store.
        items.set_gui_values();
        m.Gui.player_health = 50;
        m.Tap(InGameGUI.AirStrikeKey);
        m.Tap(InGameGUI.MedicKitKey);
        // Both counts stay at two and the time scale is 0, so the keys were ignored because play
        // is stopped and not for want of items.
        Assert.Equal((2, 2, 0f), (items.air_strike_count, items.medic_pack_count, Clock.TimeScale));
        // Escape closes the store here; the same two keys then use up one item each.
        m.Tap(Key.Escape);
        Assert.False(m.Gui.store_panel.ActiveInHierarchy);
        m.Tap(InGameGUI.AirStrikeKey);
        m.Tap(InGameGUI.MedicKitKey);
        Assert.Equal((1, 1), (items.air_strike_count, items.medic_pack_count));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_scope_and_the_crosshair_hide_under_the_pause_and_fail_panels_and_come_back_as_they_were(bool scoped, bool fail)
    {
        using var m = new MissionPlay(cardSeen: true);
        // Inactive guns are searched too, and one without a zoom panel is skipped because it has
        // no scope to check.
        var rifle = m.E.FindScripts<Gun>(includeInactive: true).First(g => g.zoom_panel != null);
        SceneObject scope = rifle.zoom_panel!, crosshair = rifle.crosshair!.Obj;
        (bool, bool) Sights() => (scope.ActiveInHierarchy, crosshair.ActiveInHierarchy);
        // The key is looked up in the bindings, so the test holds whatever key the scope is bound
        // to.
        if (scoped) m.Tap(Brasshelm.Game.Stored.KeyBindings.Get(Brasshelm.Game.Stored.GameAction.Scope));
        var inPlay = Sights();
        // In play exactly one of the two sights shows: the scope when zoomed, the crosshair when
        // not.
        Assert.Equal((scoped, !scoped), inPlay);
        if (fail)
        {
            m.Script<player_damage_controller>().make_damage(1000f);
            // The fail panel comes up some time after the death, so the test waits 1.6 s before
            // looking for it.
            m.E.Seconds(1.6f);
            Assert.True(m.Gui.level_fail_panel!.ActiveSelf);
        }
        else m.Tap(Key.Escape);
        Assert.Equal((false, false), Sights());
        // A failed mission is not resumed, so only the pause cases go on to check that the sights
        // return.
        if (fail) return;
        m.Tap(Key.Escape);
        // The sights are compared with those noted before the pause, so a scope that was up must
        // be up again and the crosshair must stay hidden.
        Assert.Equal((MissionMode.Playing, inPlay), (InGameGUI.Mode, Sights()));
    }

    [Fact]
    public void Dying_ends_the_mission_with_the_fail_panel_and_no_coins()
    {
        using var m = new MissionPlay(cardSeen: true);
        // The coins are noted before the death, so that a payout on failure would show as a
        // difference.
        int coins = Prefs.GetInt("total_coins");
        m.Script<player_damage_controller>().make_damage(1000f);
        m.E.Seconds(1.6f);
        Assert.True(m.Gui.is_game_ended);
        Assert.False(m.Gui.game_status);
        Assert.True(m.Gui.level_fail_panel!.ActiveSelf);
        Assert.False(m.Gui.level_success_panel!.ActiveSelf);
        Assert.Equal(MissionMode.Result, InGameGUI.Mode);
        Assert.Equal(coins, Prefs.GetInt("total_coins"));
        // Damage of 1000 far exceeds the health there is, so the value has to stop at 0 and not go
        // negative.
        Assert.Equal(0, m.Gui.player_health);
    }
}
