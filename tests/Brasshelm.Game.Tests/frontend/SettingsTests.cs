/*
 * Checks the settings panel in its preview scene, and that each choice reaches the preferences and
 * the code that uses it. Panel sets up in a fixed order: engine, start-up defaults, the test's own
 * step, then the scene, so a test can override a default and the panel still opens on the new
 * value. Several tests call settings_controls directly and read its texts, while others move
 * sliders or press buttons. The hand-edited key test needs no panel and starts from a bare engine.
 */
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Mission.Tutorial;
using Brasshelm.Game.Player;
using Brasshelm.Game.Scenes;
using Brasshelm.Game.Scenes.Menu;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Tests.Frontend;

public class SettingsTests
{
    /// <summary>The settings panel of a fresh install: the start-up defaults written, then the panel opened.</summary>
    private static Engine Panel(Action? before = null)
    {
        var e = new GameScene(new GameOptions()).E;
        new preloadingscene().set_player_prefs();
        before?.Invoke();
        e.Scenes.LoadSceneNow(PanelPreviewScene.Settings);
        e.Frames(1);
        return e;
    }

    private static UiSlider Slider(string name) => SceneObject.Find(name)!.GetScript<UiSlider>()!;
    private static sprite_switch Toggle(string name) => SceneObject.Find(name)!.GetScript<sprite_switch>()!;

    [Fact]
    public void A_fresh_install_shows_sensitivity_at_half_music_at_half_sound_full_and_both_toggles_on()
    {
        using var e = Panel();
        Assert.Equal((0.5f, 0.5f, 1f), (Slider("sensitivity_slider").Value, Slider("music_slider").Value, Slider("sound_slider").Value));
        // The sensitivity slider stands at half the stored value, so the default of 1 shows as
        // 0.5. Music and sound show their stored values unchanged.
        Assert.Equal((1f, 0.5f, 1f), (MouseLook.sensitivity, Prefs.GetFloat(StoredKeys.music_value), Prefs.GetFloat(StoredKeys.sound_value)));
        foreach (var name in new[] { "music_btn", "sound_btn" })
            Assert.Same(Toggle(name).image_1, Toggle(name).image_com!.Picture);
    }

    [Fact]
    public void The_sensitivity_slider_at_zero_stores_the_floor_and_is_redrawn_at_half_of_it()
    {
        using var e = Panel();
        Slider("sensitivity_slider").Value = 0f;
        // Twice the slider's 0 would be 0, so the floor of 0.1 is stored instead, and the slider
        // moves to 0.1 / 2 = 0.05. The last argument compares to five decimal places, since these
        // are floats.
        Assert.Equal(0.1f, Prefs.GetFloat(StoredKeys.sen_value), 5);
        Assert.Equal(0.05f, Slider("sensitivity_slider").Value, 5);
        Assert.Equal(0.1f, MouseLook.sensitivity, 5);
        Slider("music_slider").Value = 0.25f;
        Assert.Equal(0.25f, Prefs.GetFloat(StoredKeys.music_value));
    }

    [Theory]
    // Music, Sound -> the music button muted?, the sound button muted?
    [InlineData("yes", "no", true, false)]
    [InlineData("no", "yes", false, true)]
    [InlineData("yes", "yes", true, true)]
    public void Each_toggle_first_shows_its_own_setting(string music, string sound, bool musicMuted, bool soundMuted)
    {
        // The settings are stored before the panel opens and nothing is clicked, so the first
        // drawing must be right. The two mixed rows would catch buttons that read each other's
        // key; the row with both muted could not.
        using var e = Panel(() => { Prefs.SetString(StoredKeys.Music, music); Prefs.SetString(StoredKeys.Sound, sound); });
        Assert.Equal(musicMuted, Toggle("music_btn").image_com!.Picture == Toggle("music_btn").image_2);
        Assert.Equal(soundMuted, Toggle("sound_btn").image_com!.Picture == Toggle("sound_btn").image_2);
    }

    [Fact]
    public void A_key_taken_by_another_action_or_kept_for_the_menus_is_refused_and_a_reset_brings_the_defaults_back()
    {
        using var e = Panel();
        var c = e.FindScript<settings_controls>()!;
        c.bind(GameAction.Fire, Key.Z);
        // Z belongs to Scope, so the bind changes nothing and the status line names the action
        // that holds the key.
        Assert.Equal(Key.Space, KeyBindings.Get(GameAction.Fire));
        Assert.Equal("Z is already used for Scope", c.key_status!.Text);
        c.bind(GameAction.Fire, Key.Escape);
        Assert.Equal("Escape is kept for the menus", c.key_status.Text);

        // listening: the next key pressed is bound
        var input = ScriptedInput.AttachTo(e);
        // This only starts the wait. The key comes in through the scripted input while frames run,
        // so the input must be attached before the tap.
        c.listen_for(GameAction.Fire);
        Assert.Equal("Press a key", c.key_texts[GameAction.Fire].Text);
        input.TapKey(Key.K);
        e.Frames(2);
        // A successful bind also empties the status line, which still held the Escape refusal.
        Assert.Equal((Key.K, "K", ""), (KeyBindings.Get(GameAction.Fire), c.key_texts[GameAction.Fire].Text, c.key_status.Text));
        Assert.Equal("K", Prefs.GetString("key_fire"));

        c.reset_keys();
        Assert.All(KeyBindings.Actions, a => Assert.Equal(KeyBindings.Default(a), KeyBindings.Get(a)));
    }

    [Fact]
    public void The_item_and_hint_keys_are_bindings_of_their_own_with_the_same_refusals()
    {
        using var e = Panel();
        var c = e.FindScript<settings_controls>()!;
        // Read through InGameGUI and hint_key rather than KeyBindings, to show that the bindings
        // reach the properties the mission code exposes.
        Assert.Equal((Key.Q, Key.E, Key.H), (InGameGUI.AirStrikeKey, InGameGUI.MedicKitKey, hint_key.HintKey));
        foreach (var name in new[] { "key_air_strike_btn", "key_medic_kit_btn", "key_hint_btn" })
            Assert.Contains(e.FindScripts<UiButton>(includeInactive: true), b => b.Obj.Name == name);
        c.bind(GameAction.AirStrike, Key.E);
        Assert.Equal((Key.Q, "E is already used for Medic kit"), (InGameGUI.AirStrikeKey, c.key_status!.Text));
        c.bind(GameAction.Fire, Key.H);
        Assert.Equal((Key.Space, "H is already used for Hint"), (KeyBindings.Get(GameAction.Fire), c.key_status.Text));
        // Has to come before the next bind: while the air strike holds Q, Hint would be refused
        // it.
        c.bind(GameAction.AirStrike, Key.R);
        c.bind(GameAction.Hint, Key.Q);   // the air strike's old key is free again
        Assert.Equal((Key.R, Key.Q, "R", "Q"), (InGameGUI.AirStrikeKey, hint_key.HintKey, Prefs.GetString("key_air_strike"), Prefs.GetString("key_hint")));
        c.reset_keys();
        Assert.Equal((Key.Q, Key.E, Key.H), (InGameGUI.AirStrikeKey, InGameGUI.MedicKitKey, hint_key.HintKey));
    }

    [Fact]
    public void A_hand_edited_key_that_is_no_key_or_already_taken_reads_as_the_default()
    {
        using var e = GameFixture.NewEngine();
        // Written straight into the preferences, past bind and its refusals, so KeyBindings.Get
        // has to judge the text when it reads it.
        Prefs.SetString("key_fire", "NotAKey");
        Prefs.SetString("key_scope", "G");   // the switch-weapon default: scope comes first and keeps it
        // The unreadable text gives Fire its default, Space. Scope keeps its stored G, and
        // SwitchWeapon, with nothing stored, reads its default, so both answer to G here.
        Assert.Equal((Key.Space, Key.G, Key.G), (KeyBindings.Get(GameAction.Fire), KeyBindings.Get(GameAction.Scope), KeyBindings.Get(GameAction.SwitchWeapon)));
        // Z is Scope's default, but Scope now holds G, so SwitchWeapon may have it.
        Prefs.SetString("key_switch_weapon", "Z");
        Assert.Equal(Key.Z, KeyBindings.Get(GameAction.SwitchWeapon));
        // Escape is kept for the menus, so a stored one is passed over on reading just as bind
        // refuses it, and Pause reads as P.
        Prefs.SetString("key_pause", "Escape");
        Assert.Equal(Key.P, KeyBindings.Get(GameAction.Pause));
        // a store put in the engine's hands is read afresh
        e.Settings = new Brasshelm.Platform.Settings.SettingsStore();
        // The new store is empty, so the default G returns; a key remembered from the old store
        // would still be Z.
        Assert.Equal(Key.G, KeyBindings.Get(GameAction.SwitchWeapon));
    }

    [Fact]
    public void Display_settings_reach_the_host_at_once_and_after_a_restart()
    {
        using var e = Panel();
        var c = e.FindScript<settings_controls>()!;
        var dev = DeviceServices.For(e);
        Assert.Equal((false, true, 60, false), (dev.FullScreen, dev.VSync, dev.TargetFrameRate, dev.ShowFrameTime));
        c.toggle_fullscreen();
        c.toggle_vsync();
        c.toggle_frame_time();
        var caps = new List<int>();
        // From 60, four presses make one full round back to 60. The fifth press below leaves 120,
        // which differs from the default, so the restart check can tell a stored cap from an unset
        // one.
        for (int i = 0; i < 4; i++) { c.next_frame_cap(); caps.Add(dev.TargetFrameRate); }
        Assert.Equal(new[] { 120, 0, 30, 60 }, caps);
        c.next_frame_cap();
        Assert.Equal("120", c.frame_cap_text!.Text);
        // the render scale: automatic (0) first, then the fixed shares, and round again
        Assert.Equal((0, "Automatic"), (dev.RenderScale, c.render_scale_text!.Text));
        var scales = new List<int>();
        for (int i = 0; i < 5; i++) { c.next_render_scale(); scales.Add(dev.RenderScale); }
        Assert.Equal(new[] { 100, 75, 60, 50, 0 }, scales);
        // Two presses on from automatic pass 100 and stop at 75, again a value that is not the
        // default.
        c.next_render_scale();
        c.next_render_scale();
        Assert.Equal((75, "75 %"), (dev.RenderScale, c.render_scale_text.Text));
        Assert.Equal((true, false, 120, true), (dev.FullScreen, dev.VSync, dev.TargetFrameRate, dev.ShowFrameTime));
        Assert.Equal("ON", c.fullscreen_text!.Text);

        var store = e.Settings;
        // Stands for a restart: the second engine shares nothing with the first but the store,
        // handed over during construction, so the values read from dev2 must come from what was
        // stored.
        using var again = new GameScene(new GameOptions(), a => a.Settings = store).E;
        var dev2 = DeviceServices.For(again);
        Assert.Equal((true, false, 120, true, 75), (dev2.FullScreen, dev2.VSync, dev2.TargetFrameRate, dev2.ShowFrameTime, dev2.RenderScale));
        // the main menu used to set 60 at every load, over the stored choice
        again.Scenes.LoadSceneNow(Brasshelm.Game.Scenes.Menu.MainMenuScene.Name);
        again.Frames(2);
        Assert.Equal(120, dev2.TargetFrameRate);
    }

    [Fact]
    public void Controls_and_captions_are_stored_under_their_own_keys()
    {
        using var e = Panel();
        var c = e.FindScript<settings_controls>()!;
        Assert.Equal((ControlScheme.MouseLook, false, true), (PlayerSettings.Scheme, PlayerSettings.InvertVerticalAim, PlayerSettings.Captions));
        c.next_scheme();
        c.toggle_invert();
        c.toggle_captions();
        // Inversion starts off and captions start on, so one flip of each stores 1 and 0: these
        // switches are kept as ints, unlike the "yes" and "no" of Music and Sound.
        Assert.Equal(("touch_style", 1, 0), (Prefs.GetString(StoredKeys.control_scheme), Prefs.GetInt(StoredKeys.invert_vertical_aim), Prefs.GetInt(StoredKeys.captions)));
        Assert.Equal("Touch style", c.scheme_text!.Text);
    }

    [Fact]
    public void The_counts_per_inch_and_the_scope_mode_change_the_full_turn_readout_at_once()
    {
        // Fixes the sensitivity at 1, so the distances below do not hang on the start-up default.
        using var e = Panel(() => Prefs.SetFloat(StoredKeys.sen_value, 1f));
        var c = e.FindScript<settings_controls>()!;
        c.show_page(2);
        e.Frames(1);
        var turn = SceneObject.Find("cm_per_turn")!.GetScript<UiText>()!;
        // the first rifle at zoom level 1 is at 20 degrees at its narrowest
        Assert.Equal("A full turn takes 11.4 cm of mouse travel, 34 cm scoped at 20°", turn.Text);
        Assert.Equal("800", c.cpi_text!.Text);
        SceneObject.Find("cpi_down_btn")!.GetScript<UiButton>()!.Click();
        e.Frames(1);
        Assert.Equal((500, "500"), (Prefs.GetInt(StoredKeys.mouse_cpi), c.cpi_text.Text));
        // Fewer counts per inch need more travel for the same turn: 11.4 × 800 / 500 is about
        // 18.2, and the readout says 18.3 because 11.4 was already rounded.
        Assert.StartsWith("A full turn takes 18.3 cm", turn.Text);

        c.next_scope_mode();
        e.Frames(1);
        Assert.Equal(("same_at_every_zoom", "Same at every zoom"), (Prefs.GetString(StoredKeys.scope_sensitivity_mode), c.scope_mode_text!.Text));
        // The mode changes only the scoped distance. At the earlier ratio of 34 to 11.4 it would
        // be about 55 cm here; it is now 60, while the unscoped 18.3 stays.
        Assert.Equal("A full turn takes 18.3 cm of mouse travel, 60 cm scoped at 20°", turn.Text);
    }
}
