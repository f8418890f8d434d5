using Brasshelm.Platform;
using Brasshelm.Platform.Input;

namespace Brasshelm.Game.Stored;

/// <summary>How the desktop mouse aims: captured mouse look, or the left button as a finger.</summary>
public enum ControlScheme { MouseLook, TouchStyle }

/// <summary>How the aim slows down under the scope: by the field of view, or so that a count moves the view the same share of the screen at every zoom.</summary>
public enum ScopeSensitivity { FieldOfView, SameAtEveryZoom }

/// <summary>
/// The settings of our own beyond the stored progress keys (display, controls, captions), each read
/// straight from its stored key so a change applies at once wherever it is read; the display ones are
/// also handed to the host through <see cref="DeviceServices"/> whenever one is stored (<see cref="FollowDisplay"/>).
/// </summary>
public static class PlayerSettings
{
    /// <summary>The frame caps offered, 0 meaning none.</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 0 };

    public static bool Fullscreen { get => Prefs.GetInt(StoredKeys.display_fullscreen, 0) == 1; set => Prefs.SetInt(StoredKeys.display_fullscreen, value ? 1 : 0); }
    public static bool VSync { get => Prefs.GetInt(StoredKeys.display_vsync, 1) == 1; set => Prefs.SetInt(StoredKeys.display_vsync, value ? 1 : 0); }
    public static bool FrameTimeCounter { get => Prefs.GetInt(StoredKeys.display_frame_time, 0) == 1; set => Prefs.SetInt(StoredKeys.display_frame_time, value ? 1 : 0); }

    /// <summary>30, 60, 120, or 0 for no cap; a stored value outside these reads as 60.</summary>
    public static int FrameCap
    {
        get { int v = Prefs.GetInt(StoredKeys.display_frame_cap, 60); return Array.IndexOf(FrameCaps, v) >= 0 ? v : 60; }
        set { Prefs.SetInt(StoredKeys.display_frame_cap, Array.IndexOf(FrameCaps, value) >= 0 ? value : 60); }
    }

    /// <summary>The render scales offered, 0 meaning automatic (the host lowers it only while frames miss the cap).</summary>
    public static readonly int[] RenderScales = { 0, 100, 75, 60, 50 };

    /// <summary>0 (automatic) or a percent of the window's size; a stored value outside the offered ones reads as automatic.</summary>
    public static int RenderScale
    {
        get { int v = Prefs.GetInt(StoredKeys.display_render_scale, 0); return Array.IndexOf(RenderScales, v) >= 0 ? v : 0; }
        set { Prefs.SetInt(StoredKeys.display_render_scale, Array.IndexOf(RenderScales, value) >= 0 ? value : 0); }
    }

    /// <summary>The render scale after this one in the offered order (automatic, 100, 75, 60, 50, automatic…).</summary>
    public static int NextRenderScale(int scale) => RenderScales[(Array.IndexOf(RenderScales, scale) + 1) % RenderScales.Length];

    /// <summary>The cap after this one in the offered order (30, 60, 120, none, 30…).</summary>
    public static int NextFrameCap(int cap) => FrameCaps[(Array.IndexOf(FrameCaps, cap) + 1) % FrameCaps.Length];

    public static bool InvertVerticalAim { get => Prefs.GetInt(StoredKeys.invert_vertical_aim, 0) == 1; set => Prefs.SetInt(StoredKeys.invert_vertical_aim, value ? 1 : 0); }
    public static ScopeSensitivity ScopeSensitivity
    {
        get => Prefs.GetString(StoredKeys.scope_sensitivity_mode, "fov") == "same_at_every_zoom" ? ScopeSensitivity.SameAtEveryZoom : ScopeSensitivity.FieldOfView;
        set => Prefs.SetString(StoredKeys.scope_sensitivity_mode, value == ScopeSensitivity.SameAtEveryZoom ? "same_at_every_zoom" : "fov");
    }

    public const int MinMouseCpi = 100, MaxMouseCpi = 16000, DefaultMouseCpi = 800;

    /// <summary>The counts per inch the settings step through (mice are sold at these).</summary>
    public static readonly int[] MouseCpiSteps = { 100, 200, 400, 500, 800, 1000, 1200, 1600, 2000, 2400, 3200, 4000, 4800, 6400, 8000, 12000, 16000 };

    /// <summary>The offered step above (<paramref name="direction"/> 1) or below (-1) <paramref name="cpi"/>, which need not be one of them; the ends stay.</summary>
    public static int StepMouseCpi(int cpi, int direction) => direction > 0
        ? MouseCpiSteps.FirstOrDefault(c => c > cpi, MouseCpiSteps[^1])
        : MouseCpiSteps.LastOrDefault(c => c < cpi, MouseCpiSteps[0]);

    /// <summary>The mouse's counts per inch as the player gave it (it only feeds the cm-per-turn readout).</summary>
    public static int MouseCpi { get => Prefs.GetInt(StoredKeys.mouse_cpi, DefaultMouseCpi); set => Prefs.SetInt(StoredKeys.mouse_cpi, Math.Clamp(value, MinMouseCpi, MaxMouseCpi)); }

    /// <summary>Golden-bullet flights are kept in the gallery (else only held for the mission's "Save the shot").</summary>
    public static bool KillCapture { get => Prefs.GetInt(StoredKeys.kill_capture, 1) == 1; set => Prefs.SetInt(StoredKeys.kill_capture, value ? 1 : 0); }
    public static bool Captions { get => Prefs.GetInt(StoredKeys.captions, 1) == 1; set => Prefs.SetInt(StoredKeys.captions, value ? 1 : 0); }

    public static ControlScheme Scheme
    {
        // "touch" (the short name) reads as the touch style too.
        get => Prefs.GetString(StoredKeys.control_scheme, "mouse_look") is "touch_style" or "touch" ? ControlScheme.TouchStyle : ControlScheme.MouseLook;
        set => Prefs.SetString(StoredKeys.control_scheme, value == ControlScheme.TouchStyle ? "touch_style" : "mouse_look");
    }

    /// <summary>The enemies' fire; read at each shot and hit, so a change applies at once. A stored word
    /// that is not a difficulty reads as Regular (logged once, through its rule in <see cref="StoredRanges"/>).</summary>
    public static Difficulty Difficulty
    {
        get => Difficulties.FromWord(Prefs.GetString(StoredKeys.difficulty, Difficulties.DefaultWord));
        set => Prefs.SetString(StoredKeys.difficulty, Difficulties.Word(value));
    }

    private static readonly string[] DisplayKeys = { StoredKeys.display_fullscreen, StoredKeys.display_vsync, StoredKeys.display_frame_cap, StoredKeys.display_frame_time, StoredKeys.display_render_scale };

    /// <summary>Hands the display settings to the host now, and again each time one of them is stored.</summary>
    public static void FollowDisplay(Engine engine)
    {
        ApplyDisplay();
        engine.Settings.Changed += key => { if (Array.IndexOf(DisplayKeys, key) >= 0) ApplyDisplay(); };
    }

    /// <summary>Hands the display settings to the host.</summary>
    public static void ApplyDisplay()
    {
        var dev = DeviceServices.For(Engine.Current);
        dev.FullScreen = Fullscreen;
        dev.VSync = VSync;
        dev.TargetFrameRate = FrameCap;
        dev.ShowFrameTime = FrameTimeCounter;
        dev.RenderScale = RenderScale;
    }

    /// <summary>The host changed fullscreen itself (its own key): the setting follows.</summary>
    public static void FollowHostFullscreen()
    {
        var dev = DeviceServices.For(Engine.Current);
        if (dev.FullScreen != Fullscreen) Prefs.SetInt(StoredKeys.display_fullscreen, dev.FullScreen ? 1 : 0);
    }
}
