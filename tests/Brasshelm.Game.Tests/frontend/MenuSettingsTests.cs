/*
 * Drives the main menu's settings and language panels with button clicks and key taps, then reads
 * back the preferences, the mute flags and the pictures on the buttons. Settings opens the menu
 * with a language already stored and presses the settings button; the toggle tests also pass it
 * the start-up defaults to write first. The language tests build their own MenuRig, since one of
 * them needs a menu with no language chosen yet.
 */
using Brasshelm.Game.Audio;
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Scenes.Menu;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.Text;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Tests.Frontend;

/// <summary>The settings and language panels inside the main menu, with its own script behind the toggles.</summary>
public class MenuSettingsTests
{
    /// <summary>Hears the main camera's "Click" and notes whether sound was muted at that moment.</summary>
    private sealed class ClickEar : Script
    {
        /// <summary>
        /// Holds the flag's value for each click, so one comparison checks both how many clicks
        /// were heard and on which side of the flag change each fell.
        /// </summary>
        public readonly List<bool> mutedAtClick = new();
        public void Click() => mutedAtClick.Add(GameManager1.isSoundMute);
    }

    private static MenuRig Settings(Action? before = null)
    {
        var rig = new MenuRig(before: () =>
        {
            // With no language stored the menu opens on its languages panel, as the
            // language-picking test below relies on.
            Prefs.SetInt(StoredKeys.language_selected, 1);
            before?.Invoke();
        });
        rig.Open(MainMenuScene.Name);
        rig.Menu.setting_btn_pressed();
        rig.E.Frames(1);
        return rig;
    }

    [Fact]
    public void The_music_toggle_pressed_twice_stores_yes_then_no_and_its_picture_follows()
    {
        using var rig = Settings(() => new preloadingscene().set_player_prefs());
        var panel = rig.Panel(MainMenuScene.SettingsPanelName);
        var music = rig.Button(panel, "music_btn");
        var pictures = music.GetScript<sprite_switch>()!;
        Assert.Same(pictures.image_1, pictures.image_com!.Picture);
        music.Click();
        // The stored text answers whether music is muted, so "yes" goes with a true flag and
        // image_2, and "no" with image_1.
        Assert.Equal(("yes", true), (Prefs.GetString(StoredKeys.Music), GameManager1.isMusicMute));
        Assert.Same(pictures.image_2, pictures.image_com.Picture);
        music.Click();
        Assert.Equal(("no", false), (Prefs.GetString(StoredKeys.Music), GameManager1.isMusicMute));
        Assert.Same(pictures.image_1, pictures.image_com.Picture);
        // the sound button kept its own picture throughout
        var sound = rig.Button(panel, "sound_btn").GetScript<sprite_switch>()!;
        Assert.Same(sound.image_1, sound.image_com!.Picture);
    }

    [Fact]
    public void The_sound_toggle_clicks_before_it_mutes_and_after_it_unmutes()
    {
        using var rig = Settings(() => new preloadingscene().set_player_prefs());
        // Added once the settings panel is open, so the list holds just the two presses below.
        var ear = Camera.Main!.Obj.AddScript(new ClickEar());
        var sound = rig.Button(rig.Panel(MainMenuScene.SettingsPanelName), "sound_btn");
        sound.Click();
        Assert.Equal("yes", Prefs.GetString(StoredKeys.Sound));
        sound.Click();
        Assert.Equal("no", Prefs.GetString(StoredKeys.Sound));
        // each click comes before the flag flips: the first while sound is still on, the second while it
        // is still muted, so unmuting is heard
        Assert.Equal(new[] { false, true }, ear.mutedAtClick);
    }

    [Fact]
    public void Coming_back_to_the_menu_leaves_its_first_language_manager_in_charge()
    {
        using var rig = new MenuRig(before: () => Prefs.SetInt(StoredKeys.language_selected, 1)).Open(MainMenuScene.Name);
        var first = Language_Changer_Manager.Instance;
        Assert.NotNull(first);
        Localizer.Of(rig.E).Select("fr");
        first!.language_has_been_changed();
        rig.Open(MainMenuScene.Name);
        Assert.Same(first, Language_Changer_Manager.Instance);
        // Loading the menu a second time could bring a second manager; inactive ones are counted
        // too, so a duplicate that was merely switched off would also fail here.
        Assert.Single(rig.E.FindScripts<Language_Changer_Manager>(includeInactive: true));
        Assert.Equal("TERMINÉ", Language_Changer_Manager.Instance!.GetText("DONE"));
    }

    [Fact]
    public void Picking_a_language_on_the_menu_redraws_the_menu_behind_it_and_the_panel_closes()
    {
        using var rig = new MenuRig().Open(MainMenuScene.Name);
        var panel = rig.Panel(MainMenuScene.LanguagesPanel);
        Assert.True(panel.ActiveSelf);
        rig.Button(panel, "lang_tr").Click();
        var play = rig.E.FindScripts<UiText>(includeInactive: true).First(t => t.Term == "MainMenu/Play");
        // No frame runs between the click and this check, so the click itself has to redraw the
        // text, while the languages panel is still open.
        Assert.Equal("OYNA", play.Text);
        rig.Button(panel, MenuKit.MainName).Click();
        rig.E.Frames(1);
        Assert.Equal(new[] { MainMenuScene.MainPanel }, rig.Shown());
        Assert.Equal("tr", Localizer.Of(rig.E).Current!.Code);
    }

    [Fact]
    public void Escape_while_a_key_binding_waits_cancels_the_wait_and_keeps_the_settings_open()
    {
        using var rig = Settings();
        var panel = rig.Panel(MainMenuScene.SettingsPanelName);
        rig.Button(panel, "tab_2").Click();
        rig.Button(panel, "key_fire_btn").Click();
        var controls = panel.GetScriptInChildren<settings_controls>()!;
        Assert.Equal(GameAction.Fire, controls.listening);
        rig.Key(Platform.Input.Key.Escape);
        // The waiting binding uses up the first Escape: listening goes back to null and Fire keeps
        // Space. Key runs two frames, so if the same tap also reached the panel, the next check
        // would find the main panel shown. Only the second Escape closes the settings.
        Assert.Equal((null, Platform.Input.Key.Space), (controls.listening, KeyBindings.Get(GameAction.Fire)));
        Assert.Equal(new[] { MainMenuScene.SettingsPanelName }, rig.Shown());
        rig.Key(Platform.Input.Key.Escape);
        Assert.Equal(new[] { MainMenuScene.MainPanel }, rig.Shown());
    }
}
