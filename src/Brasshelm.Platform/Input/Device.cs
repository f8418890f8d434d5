using System.Runtime.CompilerServices;

namespace Brasshelm.Platform.Input;

public enum DevicePlatform { Desktop, Android, IPhone }

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

/// <summary>Values of <see cref="Screen.SleepTimeout"/> besides a number of seconds.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>Opens an accepted link outside the program (the desktop starts the system's opener).</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>The system clipboard (the desktop's share call puts its text there).</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>
/// Per-engine platform facts and services. The host fills it (platform, development flag, window size,
/// link opener); scripts reach it through <see cref="Device"/> and <see cref="Screen"/>.
/// </summary>
public sealed class DeviceServices
{
    public const int MaxUrlLength = 2048;
    private const string NotWeb = "not an http or https link";

    private static readonly ConditionalWeakTable<Engine, DeviceServices> Table = new();

    private readonly Engine _engine;
    private readonly List<string> _opened = new();
    private readonly List<string> _refused = new();

    private DeviceServices(Engine engine) { _engine = engine; }

    public static DeviceServices For(Engine engine) => Table.GetValue(engine, static e => new DeviceServices(e));

    public DevicePlatform Platform { get; set; } = DevicePlatform.Desktop;
    public bool IsDevelopmentBuild { get; set; }
    /// <summary>Frames per second the host should aim at; 0 for no cap; -1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;
    /// <summary>Asked-for vertical sync; the desktop host follows it where the display reports a refresh rate.</summary>
    public bool VSync { get; set; } = true;
    /// <summary>The host shows the frame time in a corner.</summary>
    public bool ShowFrameTime { get; set; }
    /// <summary>
    /// The share of the window's size the 3D view is drawn at, in percent (50 to 100; the UI stays at
    /// full size); 0 leaves it to the host, which lowers it only while frames miss the cap.
    /// </summary>
    public int RenderScale { get; set; }
    public IUrlOpener? UrlOpener { get; set; }
    public IClipboard? Clipboard { get; set; }
    /// <summary>The host's way to play a demo file (a window of its own); null where there is none.</summary>
    public Action<string>? DemoPlayer { get; set; }
    /// <summary>The text last put on the clipboard in this run (null: none).</summary>
    public string? ClipboardText { get; private set; }
    /// <summary>Links handed on (as passed to the opener), in order.</summary>
    public IReadOnlyList<string> OpenedUrls => _opened;
    /// <summary>Links that were asked for and dropped.</summary>
    public IReadOnlyList<string> RefusedUrls => _refused;
    /// <summary>
    /// Told of an address put on the clipboard because it cannot be opened here: one of another kind
    /// than the web's (a phone store's) or one the opener failed on. The game says so on screen.
    /// </summary>
    public event Action<string>? CopiedInstead;
    /// <summary>
    /// The web form of an address that is not the web's (a phone store's link), when the game knows
    /// one; null otherwise. <see cref="OpenUrl"/> opens that form instead of copying the address.
    /// </summary>
    public Func<string, string?>? WebFormOf { get; set; }

    public int WindowWidth { get; set; } = (int)Rendering.Camera.ReferenceWidth;
    public int WindowHeight { get; set; } = (int)Rendering.Camera.ReferenceHeight;
    public int SleepTimeout { get; set; } = global::Brasshelm.Platform.Input.SleepTimeout.SystemSetting;
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    /// <summary>Asked-for fullscreen state; the desktop host follows it.</summary>
    public bool FullScreen { get; set; }

    public bool IsPhone => Platform is DevicePlatform.Android or DevicePlatform.IPhone;

    /// <summary>
    /// Opens a link if it is an absolute http or https address without a user name or password. An
    /// address of another kind opens as its web form where <see cref="WebFormOf"/> gives one; else one
    /// with a host (a phone store's), or one the opener fails on, goes on the clipboard instead, with
    /// one line in the log; anything else is logged and dropped. False when nothing was opened.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (!TryAccept(url, out string accepted, out string why))
        {
            if (why == NotWeb && WebForm(url!) is { } web)
            {
                Log.Info($"link \"{Printable(url)}\" cannot be opened here; its web form instead");
                accepted = web;
            }
            else
            {
                _refused.Add(url ?? "");
                if (why == NotWeb && IsOtherAddress(url!)) CopyInstead(url!, why);
                else Log.Warn($"link not opened ({why}): \"{Printable(url)}\"");
                return false;
            }
        }
        _opened.Add(accepted);
        Log.Info($"open link: {accepted}");
        var opener = UrlOpener;
        if (opener == null) return true;
        try { opener.Open(accepted); }
        catch (Exception e)
        {
            CopyInstead(accepted, $"the opener failed: {Printable(e.Message)}");
            return false;
        }
        return true;
    }

    /// <summary>The accepted web form of <paramref name="url"/>, or null without one (or when the game's answer is no web link).</summary>
    private string? WebForm(string url)
    {
        string? web;
        try { web = WebFormOf?.Invoke(url); }
        catch (Exception e) { Log.Error($"link: the web form of \"{Printable(url)}\" failed: {e.GetType().Name}: {e.Message}"); return null; }
        return web != null && TryAccept(web, out string accepted, out _) ? accepted : null;
    }

    /// <summary>A plain absolute address with a host and no user name or password, of a scheme other than the web's.</summary>
    private static bool IsOtherAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps
        && !string.IsNullOrEmpty(uri.Host) && string.IsNullOrEmpty(uri.UserInfo);

    private void CopyInstead(string url, string why)
    {
        bool copied = SetClipboardText(url);
        Log.Warn($"link not opened ({why}): \"{Printable(url)}\"{(copied ? ", copied to the clipboard" : "")}");
        if (copied) CopiedInstead?.Invoke(url);
    }

    /// <summary>The link check, with the normalised link to pass on.</summary>
    public static bool TryAccept(string? url, out string accepted, out string why)
    {
        accepted = "";
        if (string.IsNullOrEmpty(url)) { why = "empty"; return false; }
        if (url.Length > MaxUrlLength) { why = "too long"; return false; }
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) { why = "spaces or control characters"; return false; }
        // The literal prefix as well as the parsed scheme: parsers accept forms like "https:host".
        if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        { why = NotWeb; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { why = "not an absolute link"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { why = NotWeb; return false; }
        if (!string.IsNullOrEmpty(uri.UserInfo)) { why = "carries a user name or password"; return false; }
        if (string.IsNullOrEmpty(uri.Host)) { why = "no host"; return false; }
        accepted = uri.AbsoluteUri;
        why = "";
        return true;
    }

    /// <summary>Puts text on the clipboard; false when the host has none or it fails (logged).</summary>
    public bool SetClipboardText(string text)
    {
        ClipboardText = text;
        var clipboard = Clipboard;
        if (clipboard == null) return false;
        try { clipboard.SetText(text); return true; }
        catch (Exception e) { Log.Error($"clipboard: text could not be set: {e.GetType().Name}: {e.Message}"); return false; }
    }

    internal void Quit() => _engine.RequestQuit();

    private static string Printable(string? s)
    {
        if (s == null) return "";
        var sb = new System.Text.StringBuilder(Math.Min(s.Length, 120));
        foreach (char c in s)
        {
            if (sb.Length >= 120) { sb.Append('…'); break; }
            sb.Append(char.IsControl(c) ? '?' : c);
        }
        return sb.ToString();
    }
}

/// <summary>Platform services of the current engine, for scripts.</summary>
public static class Device
{
    private static DeviceServices D => DeviceServices.For(Engine.Current);

    public static DevicePlatform Platform { get => D.Platform; set => D.Platform = value; }
    public static bool IsPhone => D.IsPhone;
    public static bool IsDevelopmentBuild { get => D.IsDevelopmentBuild; set => D.IsDevelopmentBuild = value; }
    public static int TargetFrameRate { get => D.TargetFrameRate; set => D.TargetFrameRate = value; }
    public static IReadOnlyList<string> OpenedUrls => D.OpenedUrls;
    public static IReadOnlyList<string> RefusedUrls => D.RefusedUrls;
    public static bool OpenUrl(string? url) => D.OpenUrl(url);
    public static bool SetClipboardText(string text) => D.SetClipboardText(text);
    /// <summary>Asks the host to end the program after this frame.</summary>
    public static void Quit() => D.Quit();
}

/// <summary>
/// The screen as the game sees it. <see cref="Width"/> and <see cref="Height"/> are the 1280 x 800
/// reference screen that every position (touches, camera rays, widgets) is given in; the host scales
/// it into the window, whose real size is <see cref="WindowWidth"/> x <see cref="WindowHeight"/>.
/// </summary>
public static class Screen
{
    private static DeviceServices D => DeviceServices.For(Engine.Current);

    public static int Width => (int)Rendering.Camera.ReferenceWidth;
    public static int Height => (int)Rendering.Camera.ReferenceHeight;
    public static int WindowWidth => D.WindowWidth;
    /// <summary>Seconds before the display may sleep, or a <see cref="global::Brasshelm.Platform.Input.SleepTimeout"/> value; kept, not acted on by the desktop.</summary>
    public static int SleepTimeout { get => D.SleepTimeout; set => D.SleepTimeout = value; }
    /// <summary>Kept, not acted on by the desktop (always landscape).</summary>
    public static ScreenOrientation Orientation { get => D.Orientation; set => D.Orientation = value; }
}
