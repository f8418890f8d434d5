using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.Text;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Frontend;

/// <summary>
/// The settings panel's own rows (display, controls, captions): each button shows its setting and
/// changes it at once; a key button waits for the next key and binds it, refusing a key that is
/// taken or kept for the menus (the reason shows under the keys). Every value is redrawn whenever
/// the panel opens, so a change made elsewhere (F11) shows.
/// </summary>
public class settings_controls : Script
{
    public UiText? fullscreen_text, vsync_text, frame_cap_text, frame_time_text, render_scale_text, captions_text, scheme_text, invert_text, key_status;
    public UiText? scope_mode_text, cpi_text, kill_capture_text;
    public readonly Dictionary<GameAction, UiText> key_texts = new();
    public List<SceneObject> pages = new();
    public List<UiButton> tabs = new();

    /// <summary>The action waiting for its new key, if any.</summary>
    public GameAction? listening;

    private Localizer L => Localizer.Of(Engine);
    private int _cancelledAt = -1;

    /// <summary>
    /// Escape belongs to the wait for a key, in the frame it cancels the wait too: the menus' Back
    /// must not take the same press and close the whole panel.
    /// </summary>
    public bool holds_escape => listening != null || _cancelledAt == Engine.Time.FrameCount;

    protected override void OnEnable()
    {
        // A wait left over from the last time the panel was open is dropped, or the next key
        // pressed would be bound.
        listening = null;
        if (key_status != null) key_status.Text = "";
        refresh();
    }

    public void show_page(int page)
    {
        // Page and tab share an index: show_page(1) shows pages[1] and disables tabs[1], while the
        // other tabs stay clickable.
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == page);
        for (int i = 0; i < tabs.Count; i++) tabs[i].Interactable = i != page;
        listening = null;
    }

    public void toggle_fullscreen() { PlayerSettings.Fullscreen = !PlayerSettings.Fullscreen; refresh(); }
    public void toggle_vsync() { PlayerSettings.VSync = !PlayerSettings.VSync; refresh(); }
    public void next_frame_cap() { PlayerSettings.FrameCap = PlayerSettings.NextFrameCap(PlayerSettings.FrameCap); refresh(); }
    public void next_render_scale() { PlayerSettings.RenderScale = PlayerSettings.NextRenderScale(PlayerSettings.RenderScale); refresh(); }
    public void toggle_frame_time() { PlayerSettings.FrameTimeCounter = !PlayerSettings.FrameTimeCounter; refresh(); }
    public void toggle_captions() { PlayerSettings.Captions = !PlayerSettings.Captions; refresh(); }
    public void toggle_kill_capture() { PlayerSettings.KillCapture = !PlayerSettings.KillCapture; refresh(); }
    public void toggle_invert() { PlayerSettings.InvertVerticalAim = !PlayerSettings.InvertVerticalAim; refresh(); }

    public void next_scope_mode()
    {
        PlayerSettings.ScopeSensitivity = PlayerSettings.ScopeSensitivity == ScopeSensitivity.FieldOfView ? ScopeSensitivity.SameAtEveryZoom : ScopeSensitivity.FieldOfView;
        refresh();
    }

    public void step_cpi(int direction) { PlayerSettings.MouseCpi = PlayerSettings.StepMouseCpi(PlayerSettings.MouseCpi, direction); refresh(); }

    /// <summary>
    /// The readout's figures: centimetres of mouse travel for a full turn unscoped and at the equipped
    /// rifle's narrowest zoom (with the stored sensitivity, counts per inch and scope mode), and that zoom's field of view.
    /// </summary>
    public static object[] cm_per_turn()
    {
        float sen = Prefs.GetFloat(StoredKeys.sen_value, 1f);
        int cpi = PlayerSettings.MouseCpi;
        var mode = PlayerSettings.ScopeSensitivity;
        int rifle = Prefs.GetInt(StoredKeys.weapon_sel_1, 1);
        float narrowest = AimSensitivity.NarrowestScopeFov(Prefs.GetInt(StoredKeys.weapon_zoom(rifle), 1));
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return new object[]
        {
            AimSensitivity.CmPer360(AimSensitivity.NormalFov, sen, cpi, mode).ToString("0.0", inv),
            AimSensitivity.CmPer360(narrowest, sen, cpi, mode).ToString("0", inv),
            narrowest.ToString("0", inv),
        };
    }

    public void next_scheme()
    {
        PlayerSettings.Scheme = PlayerSettings.Scheme == ControlScheme.MouseLook ? ControlScheme.TouchStyle : ControlScheme.MouseLook;
        refresh();
    }

    public void listen_for(GameAction action)
    {
        listening = action;
        if (key_texts.TryGetValue(action, out var t)) Show(t, "Settings/PressKey", "Press a key");
        if (key_status != null) key_status.Text = "";
    }

    public void reset_keys()
    {
        KeyBindings.ResetAll();
        listening = null;
        if (key_status != null) key_status.Text = "";
        refresh();
    }

    protected override void Update()
    {
        if (listening is not GameAction action) return;
        if (Input.GetKeyDown(Key.Escape)) { listening = null; _cancelledAt = Engine.Time.FrameCount; refresh(); return; }
        for (var k = Key.A; k <= Key.Slash; k++)
        {
            if (!Input.GetKeyDown(k)) continue;
            bind(action, k);
            return;
        }
    }

    /// <summary>Binds a key to the waiting action, or says why not.</summary>
    public void bind(GameAction action, Key key)
    {
        var (done, takenBy, reserved) = KeyBindings.TrySet(action, key);
        listening = null;
        if (key_status != null)
        {
            string name = KeyBindings.Display(key);
            // Only the last case reads takenBy, so a refusal that is not reserved must name the
            // action holding the key.
            key_status.Text = done ? ""
                : reserved ? L.Format("Settings/KeyReserved", "{0} is kept for the menus", name)
                : L.Format("Settings/KeyTaken", "{0} is already used for {1}", name, L.Translate(KeyBindings.Term(takenBy!.Value), takenBy.Value.ToString()));
            key_status.RightToLeft = L.RightToLeft;
        }
        refresh();
    }

    public void refresh()
    {
        OnOff(fullscreen_text, PlayerSettings.Fullscreen);
        OnOff(vsync_text, PlayerSettings.VSync);
        OnOff(frame_time_text, PlayerSettings.FrameTimeCounter);
        OnOff(captions_text, PlayerSettings.Captions);
        OnOff(invert_text, PlayerSettings.InvertVerticalAim);
        OnOff(kill_capture_text, PlayerSettings.KillCapture);
        if (frame_cap_text != null)
        {
            int cap = PlayerSettings.FrameCap;
            if (cap == 0) Show(frame_cap_text, "Settings/FrameCapNone", "None");
            else Plain(frame_cap_text, cap.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (render_scale_text != null)
        {
            int scale = PlayerSettings.RenderScale;
            if (scale == 0) Show(render_scale_text, "Settings/RenderScaleAuto", "Automatic");
            else Plain(render_scale_text, scale.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %");
        }
        if (scheme_text != null)
        {
            if (PlayerSettings.Scheme == ControlScheme.MouseLook) Show(scheme_text, "Settings/MouseLook", "Mouse look");
            else Show(scheme_text, "Settings/TouchStyle", "Touch style");
        }
        if (scope_mode_text != null)
        {
            if (PlayerSettings.ScopeSensitivity == ScopeSensitivity.FieldOfView) Show(scope_mode_text, "Settings/ScopeByFov", "Field of view");
            else Show(scope_mode_text, "Settings/ScopeSame", "Same at every zoom");
        }
        if (cpi_text != null) Plain(cpi_text, PlayerSettings.MouseCpi.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var (action, text) in key_texts)
            if (listening != action) Plain(text, KeyBindings.Display(KeyBindings.Get(action)));
    }

    private void OnOff(UiText? t, bool on)
    {
        if (t == null) return;
        if (on) Show(t, "Common/On", "ON");
        else Show(t, "Common/Off", "OFF");
    }

    private void Show(UiText t, string term, string english)
    {
        // A label already on this term is left as it is; this relies on Plain clearing Term,
        // without which a cap going from None to a number and back would keep showing the number.
        if (t.Term == term) return;
        L.SetSource(t, term, english);
    }

    /// <summary>A value that is not translated (a number, a key's name).</summary>
    private static void Plain(UiText t, string text)
    {
        t.Term = null;
        t.Text = text;
        t.RightToLeft = false;
    }
}
