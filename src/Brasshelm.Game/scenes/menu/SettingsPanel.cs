/*
 * Builds the settings window in code under a panel root that the caller supplies. Build puts one
 * settings_controls script on the window, gives it four tab buttons and four page groups, then
 * hands each page to the method that fills it. Those methods create most value texts empty and
 * store them in the script's fields, while the buttons call back into the same script, so it is
 * the state the pages share. Back and the two mute buttons go to the main menu's object through
 * MenuMessages instead. Positions are worked out from the row constants, so changing one moves
 * several rows together.
 */
using System.Numerics;
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Scenes.Hud;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Scenes.Kit.HudKit;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>
/// The settings panel: three pages behind tabs. Sound: the look-sensitivity, music and sound sliders,
/// the music and sound mute toggles (through the main menu's <c>music_clicked</c> / <c>sound_clicked</c>),
/// captions and the scope sensitivity. Display: fullscreen, vertical sync, frame cap, frame-time counter.
/// Controls: the control scheme, inverted vertical aim, the mouse's counts per inch with the mouse travel
/// of a full turn, and the key bindings with a reset. Game: the difficulty and whether golden-bullet flights are kept. The header's Back (Escape) returns
/// to the main menu.
/// </summary>
internal static class SettingsPanel
{
    /// <summary>
    /// A row label is 460 wide from x 70, so it ends at 530, 30 short of the value column at 560.
    /// Labels and value buttons are RowH - 8 = 56 high, which leaves 8 between rows.
    /// </summary>
    private const float RowLabelX = 70, ValueX = 560, RowH = 64;
    /// <summary>
    /// Key bindings per column, not in total; ControlsPage divides by it to find the column.
    /// </summary>
    private const int KeyRows = 4;
    private const float KeyStep = 46;

    public static void Build(SceneObject panel)
    {
        var box = MenuKit.Window(panel, "Settings/Title", "SETTINGS", new Vector2(1040, 720), 0.5f);
        // The message goes to an object found by name, and Send does nothing when there is none,
        // so in the preview scene, which has no main menu, pressing Back has no effect.
        MenuKit.BackButton(box, () => MenuMessages.Send("back_of_setting_pressed"));

        // Created before the tabs and pages because their handlers capture it. It sits on the
        // window, below the panel root, so outside callers reach it by searching the root's
        // children, as the panel tour does.
        var controls = box.AddScript(new settings_controls());
        string[] tabTerms = { "Settings/TabSound", "Settings/TabDisplay", "Settings/TabControls", "Settings/TabGame" };
        string[] tabTexts = { "SOUND", "DISPLAY", "CONTROLS", "GAME" };
        for (int i = 0; i < tabTerms.Length; i++)
        {
            // Each handler needs its own copy: a for loop's variable is shared by the lambdas made
            // in it, so capturing i would make every tab ask for page 4 once the loop has ended.
            int page = i;
            // Subtracting 1.5 centres four tabs: the offsets are -360, -120, 120 and 360. At 224
            // wide they stand 16 apart; a fifth tab would need a new middle value and a smaller
            // step.
            var tab = MenuKit.BigButton(box, $"tab_{i}", tabTerms[i], tabTexts[i], null, UiAnchor.Top, new Vector2((i - 1.5f) * 240, 112), new Vector2(224, 60), Steel,
                () => controls.show_page(page));
            controls.tabs.Add(tab);
            var p = Ui.Group(box, $"page_{i}", 0, 200, 0, 30).Obj;
            // Tab and page are added in the same pass, so one index means the same page in both
            // lists, and it is the number show_page receives.
            controls.pages.Add(p);
        }
        // The indices here follow the order of tabTerms; reordering the tabs means reordering
        // these four calls too.
        SoundPage(controls.pages[0], controls);
        DisplayPage(controls.pages[1], controls);
        ControlsPage(controls.pages[2], controls);
        GamePage(controls.pages[3], controls);
        // Called last, once both lists are full and the page methods have stored their texts, so
        // that the window starts on Sound.
        controls.show_page(0);
    }

    private static UiText RowLabel(SceneObject page, string name, string term, string english, float y) =>
        Label(page, name, english, UiAnchor.TopLeft, new Vector2(RowLabelX, y), new Vector2(460, RowH - 8), 28, TextAlign.MiddleLeft, Cream, bold: false).Termed(term);

    /// <summary>
    /// The 12 brings the middle of the 34-high bar to y + 29, level with the middle of the 56-high
    /// label beside it.
    /// </summary>
    private static UiSlider Slider(SceneObject page, string name, float y) =>
        Ui.Slider(page, name, UiAnchor.TopLeft, new Vector2(ValueX, y + 12), new Vector2(400, 34));

    /// <summary>A button that shows a value (ON / OFF, a number, a key) and changes it when pressed; returns the value's text.</summary>
    private static UiText ValueButton(SceneObject page, string name, float y, Action onClick, float width = 260)
    {
        // The button's own label stays empty; the value goes into a separate child text, which is
        // returned so that the caller can hand it to the script.
        var b = Button(page, name, "", null, UiAnchor.TopLeft, new Vector2(ValueX, y + 2), new Vector2(width, RowH - 8), Slate);
        MenuKit.Press(b);
        var text = Label(b.Obj, name + "_value", "", UiAnchor.Centre, Vector2.Zero, new Vector2(width - 16, RowH - 16), 26);
        b.OnClick.Add(onClick);
        return text;
    }

    private static void SoundPage(SceneObject page, settings_controls controls)
    {
        RowLabel(page, "sensitivity_label", "Settings/Sensitivity", "Look sensitivity", 0);
        var sen = Slider(page, "sensitivity_slider", 0);
        var senScript = sen.Obj.AddScript(new sensitivity_value { sen_slider = sen });
        // The wiring runs both ways: the script holds the slider, and the slider reports changes
        // to the script. The music and sound sliders below repeat the pattern.
        sen.OnValueChanged.Add(senScript.on_slider_change);

        RowLabel(page, "music_label", "Settings/MusicVolume", "Music volume", RowH);
        var music = Slider(page, "music_slider", RowH);
        var musicScript = music.Obj.AddScript(new music_senstivity_value { sen_slider = music });
        music.OnValueChanged.Add(musicScript.on_slider_change);

        RowLabel(page, "sound_label", "Settings/SoundVolume", "Sound effects volume", RowH * 2);
        var sound = Slider(page, "sound_slider", RowH * 2);
        var soundScript = sound.Obj.AddScript(new sound_senstivity_value { sen_slider = sound });
        sound.OnValueChanged.Add(soundScript.on_slider_change);

        // The round buttons start at 3 * 64 + 20 = 212 and are 96 high, so they end at 308. That
        // uses up the fourth and fifth rows, which is why captions continue at RowH * 5 = 320.
        MuteToggle(page, "music_btn", "music", StoredKeys.Music, "music_clicked", "Settings/Music", "Music", new Vector2(RowLabelX, RowH * 3 + 20));
        MuteToggle(page, "sound_btn", "sound", StoredKeys.Sound, "sound_clicked", "Settings/Sound", "Sound effects", new Vector2(RowLabelX + 300, RowH * 3 + 20));

        RowLabel(page, "captions_label", "Settings/Captions", "Captions", RowH * 5);
        controls.captions_text = ValueButton(page, "captions_btn", RowH * 5, controls.toggle_captions);
        // Beside the sensitivity it shapes: how the aim slows down under the scope.
        RowLabel(page, "scope_mode_label", "Settings/ScopeSensitivity", "Scope sensitivity", RowH * 6);
        controls.scope_mode_text = ValueButton(page, "scope_mode_btn", RowH * 6, controls.next_scope_mode, 360);
    }

    /// <summary>A round mute button with its name beside it; it passes itself to the main menu's handler.</summary>
    private static void MuteToggle(SceneObject page, string name, string icon, string setting, string message, string term, string english, Vector2 at)
    {
        var b = RoundButton(page, name, icon + "_on", UiAnchor.TopLeft, at, 96, Steel, 0.64f);
        MenuKit.Press(b);
        // Relies on RoundButton naming its picture after the button with "_icon" added; if that
        // child were missing, building the panel would throw here.
        var picture = b.Obj.FindChild(name + "_icon")!.GetScript<UiImage>()!;
        // Both pictures are requested at 96 * 0.64, the diameter and icon share given to
        // RoundButton above, so change the numbers in all three places together.
        b.Obj.AddScript(new sprite_switch
        {
            image_1 = Icons.Get(icon + "_on", Ui.IconPixels(96 * 0.64f)),
            image_2 = Icons.Get(icon + "_off", Ui.IconPixels(96 * 0.64f)),
            image_com = picture,
            setting = setting,
        });
        b.OnClick.Add(() => MenuMessages.Send(message, b.Obj));
        Label(page, name + "_label", english, UiAnchor.TopLeft, at + new Vector2(100, 20), new Vector2(190, 56), 26, TextAlign.MiddleCenter, Cream, bold: false).Termed(term);
    }

    /// <summary>
    /// Five rows, from y 0 to 256. Each value text must land in its own field of the script, since
    /// the text is created blank here.
    /// </summary>
    private static void DisplayPage(SceneObject page, settings_controls controls)
    {
        RowLabel(page, "fullscreen_label", "Settings/Fullscreen", "Fullscreen", 0);
        controls.fullscreen_text = ValueButton(page, "fullscreen_btn", 0, controls.toggle_fullscreen);
        RowLabel(page, "vsync_label", "Settings/VSync", "Vertical sync", RowH);
        controls.vsync_text = ValueButton(page, "vsync_btn", RowH, controls.toggle_vsync);
        RowLabel(page, "frame_cap_label", "Settings/FrameCap", "Frame rate limit", RowH * 2);
        controls.frame_cap_text = ValueButton(page, "frame_cap_btn", RowH * 2, controls.next_frame_cap);
        RowLabel(page, "frame_time_label", "Settings/FrameTime", "Frame time counter", RowH * 3);
        controls.frame_time_text = ValueButton(page, "frame_time_btn", RowH * 3, controls.toggle_frame_time);
        RowLabel(page, "render_scale_label", "Settings/RenderScale", "Render scale", RowH * 4);
        controls.render_scale_text = ValueButton(page, "render_scale_btn", RowH * 4, controls.next_render_scale);
    }

    private static void ControlsPage(SceneObject page, settings_controls controls)
    {
        RowLabel(page, "scheme_label", "Settings/ControlScheme", "Control scheme", 0);
        controls.scheme_text = ValueButton(page, "scheme_btn", 0, controls.next_scheme);
        RowLabel(page, "invert_label", "Settings/InvertY", "Invert vertical aim", RowH);
        controls.invert_text = ValueButton(page, "invert_btn", RowH, controls.toggle_invert);

        // Takes more than one row: its second line ends at 128 + 62 + 30 = 220, just above the key
        // section, which starts at 222.
        MouseCpiRow(page, controls, RowH * 2);

        // the keys in three columns of four, under their heading
        const float keys = RowH * 3 + 30;
        Label(page, "keys_label", "Key bindings", UiAnchor.TopLeft, new Vector2(RowLabelX, keys + 4), new Vector2(460, 40), 26, TextAlign.MiddleLeft, Gold).Termed("Settings/Keys");
        var actions = KeyBindings.Actions;
        for (int i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            // Whole-number division picks the column and the remainder the row: i = 5 gives column
            // 1, row 1, so x = 365 and y = 222 + 48 + 46 = 316. The division must come before the
            // multiplication. Twelve actions fit; a thirteenth would start at x 995 and run past
            // the window's width of 1040.
            float x = 50 + i / KeyRows * 315, y = keys + 48 + (i % KeyRows) * KeyStep;
            Label(page, $"key_{KeyBindings.Name(action)}_label", EnglishOf(action), UiAnchor.TopLeft, new Vector2(x, y), new Vector2(185, KeyStep - 4), 22, TextAlign.MiddleLeft, Cream, bold: false)
                .Termed(KeyBindings.Term(action));
            var b = Button(page, $"key_{KeyBindings.Name(action)}_btn", "", null, UiAnchor.TopLeft, new Vector2(x + 190, y), new Vector2(115, KeyStep - 4), Slate);
            MenuKit.Press(b);
            // Keyed by action rather than by position, so the order of KeyBindings.Actions affects
            // only the layout.
            controls.key_texts[action] = Label(b.Obj, b.Obj.Name + "_value", "", UiAnchor.Centre, Vector2.Zero, new Vector2(108, 40), 22);
            b.OnClick.Add(() => controls.listen_for(action));
        }
        // The fourth key row ends at keys + 228, so this line and the reset button must stay below
        // that.
        controls.key_status = Label(page, "key_status", "", UiAnchor.TopLeft, new Vector2(RowLabelX, keys + 236), new Vector2(620, 36), 22, TextAlign.MiddleLeft, Danger, bold: false);
        MenuKit.BigButton(page, "reset_keys_btn", "Settings/ResetKeys", "RESET KEYS", "restart", UiAnchor.TopRight, new Vector2(-60, keys + 232), new Vector2(300, 56), Amber,
            controls.reset_keys);
    }

    /// <summary>The mouse's counts per inch with a step down and up, and under it the mouse travel a full turn takes.</summary>
    private static void MouseCpiRow(SceneObject page, settings_controls controls, float y)
    {
        RowLabel(page, "cpi_label", "Settings/MouseCpi", "Mouse counts per inch", y);
        // The step buttons and the number share the value column with gaps of 8: 560 to 616, 624
        // to 756 and 764 to 820.
        var down = Button(page, "cpi_down_btn", "-", null, UiAnchor.TopLeft, new Vector2(ValueX, y + 2), new Vector2(RowH - 8, RowH - 8), Slate);
        MenuKit.Press(down);
        down.OnClick.Add(() => controls.step_cpi(-1));
        controls.cpi_text = Label(page, "cpi_value", "", UiAnchor.TopLeft, new Vector2(ValueX + RowH, y + 2), new Vector2(132, RowH - 8), 26);
        var up = Button(page, "cpi_up_btn", "+", null, UiAnchor.TopLeft, new Vector2(ValueX + RowH + 140, y + 2), new Vector2(RowH - 8, RowH - 8), Slate);
        MenuKit.Press(up);
        up.OnClick.Add(() => controls.step_cpi(1));
        // centred, so it reads the same way round in a right-to-left language
        var turn = Label(page, "cm_per_turn", "", UiAnchor.TopLeft, new Vector2(RowLabelX, y + RowH - 2), new Vector2(900, 30), 22, TextAlign.MiddleCenter, Gold, bold: false);
        // Takes the function itself, a static one, so this text needs no field in the script. The
        // function has to supply three values in the order of the placeholders, and a translation
        // of the term uses the same numbering.
        FormattedText.On(turn, "Settings/CmPerTurn", "A full turn takes {0} cm of mouse travel, {1} cm scoped at {2}°", settings_controls.cm_per_turn);
    }

    /// <summary>The difficulty: three buttons, and under them what the chosen one does; whether golden-bullet flights are kept.</summary>
    private static void GamePage(SceneObject page, settings_controls controls)
    {
        RowLabel(page, "difficulty_label", "Settings/Difficulty", "Difficulty", 0);
        // The script is not passed in: DifficultyButtons deals with the choice itself and only
        // needs the description text, given to it on the next line.
        var row = DifficultyButtons.Build(page, new Vector2(ValueX - 60, 2), new Vector2(144, RowH - 8), 10);
        row.about = Label(page, "difficulty_about", "", UiAnchor.TopLeft, new Vector2(RowLabelX, RowH + 8), new Vector2(890, 40), 24, TextAlign.MiddleLeft, Muted, bold: false);
        RowLabel(page, "kill_capture_label", "Settings/KillCapture", "Keep golden-bullet shots", RowH * 2 + 20);
        controls.kill_capture_text = ValueButton(page, "kill_capture_btn", RowH * 2 + 20, controls.toggle_kill_capture);
    }

    /// <summary>
    /// English wording that goes with the term from KeyBindings.Term. The last case catches
    /// whatever is not listed, so a new action needs its own line here or it is labelled
    /// "Screenshot".
    /// </summary>
    private static string EnglishOf(GameAction a) => a switch
    {
        GameAction.Fire => "Fire",
        GameAction.Scope => "Scope",
        GameAction.Rocket => "Rocket",
        GameAction.SwitchWeapon => "Switch weapon",
        GameAction.Pause => "Pause",
        GameAction.AirStrike => "Air strike",
        GameAction.MedicKit => "Medic kit",
        GameAction.Hint => "Hint",
        GameAction.SteadyAim => "Steady aim",
        _ => "Screenshot",
    };
}
