using System.Globalization;
using System.Numerics;
using Brasshelm.Desktop.Audio;
using Brasshelm.Desktop.Input;
using Brasshelm.Desktop.Rendering;
using Brasshelm.Desktop.Hosting;
using Brasshelm.Game;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;
using Brasshelm.Platform.Input;
using Raylib_cs;

namespace Brasshelm.Desktop.Window;

/// <summary>
/// The native window and its frame loop: real frame time into the engine, the scene drawn into the
/// 1280 x 800 reference target and letterboxed into the window, fullscreen on F11 (borderless), a
/// screenshot on F12 or at the end, a pause while the window has lost the focus.
/// </summary>
internal sealed class WindowHost : IDisposable
{
    public const string Title = "Brasshelm";

    private readonly Engine _engine;
    private readonly string _dataFolder;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private readonly Graphics _gfx;
    private readonly RaylibInput _input;
    private readonly AudioOutputs _audio;
    private static readonly KeyboardKey FullscreenKey = RaylibInput.HostKeyToRaylib(GameEntry.FullscreenKey);
    private int _fps = -1;
    private bool _wasFocused = true;
    private bool _disposed;

    /// <summary>The GPU side: the renderer and UI share fonts and are unloaded together.</summary>
    internal sealed class Graphics : IDisposable
    {
        public readonly SceneRenderer Scene;
        public readonly FontSet Fonts;
        public readonly UiRenderer Ui;

        public Graphics()
        {
            Scene = new SceneRenderer();
            Fonts = FontSet.Load(UiRenderer.LargestFontSize);
            Ui = new UiRenderer(Fonts, Scene.TargetTexture);
        }

        /// <summary>The cameras that draw into targets; before any target of the frame is bound.</summary>
        public void DrawTargets(Engine engine) => Scene.RenderTargets(engine);

        /// <summary>The whole reference frame: the scene, then the canvases.</summary>
        public void Draw(Engine engine)
        {
            var open = Ui.Prepare(engine, out var backdrop);
            bool barsShown = Scene.Render(engine, open, backdrop);
            Ui.Render(engine, barsShown);
        }

        public void Dispose()
        {
            Ui.Dispose();
            Fonts.Dispose();
            Scene.Dispose();
        }
    }

    private WindowHost(Engine engine, string dataFolder, bool benchmark)
    {
        _engine = engine;
        _dataFolder = dataFolder;
        RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // raylib saves its own picture on F12 into the folder that is current when the window opens;
        // opening it from the data folder keeps that file there, where the host then removes it.
        string cwd = Directory.GetCurrentDirectory();
        try
        {
            Directory.SetCurrentDirectory(dataFolder);
            Raylib.InitWindow(1280, 800, Title);
            StartupTimeline.Mark("window");
        }
        finally { Directory.SetCurrentDirectory(cwd); }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);
        if (!benchmark)
        {
            ApplyVSync();
            ApplyTargetFps();
        }
        _gfx = new Graphics();
        StartupTimeline.Mark("renderer");
        _input = new RaylibInput { RawPresses = RawButtonPresses.Open() };
        InputSystem.Of(engine).Source = _input;
        _audio = AudioOutputs.Open();
        StartupTimeline.Mark("sound device");
        AudioSystem.Of(engine).Output = _audio.Output;
        var dev = DeviceServices.For(engine);
        dev.Platform = DevicePlatform.Desktop;
        dev.UrlOpener = new Platform.SystemUrlOpener();
        dev.Clipboard = new Platform.RaylibClipboard();
        _takeShots = TakeShots;
    }

    internal Graphics Gfx => _gfx;
    /// <summary>
    /// The reference frame's target, made when first needed: a window of exactly the reference size
    /// draws straight into itself and never needs it (held, it was 4-5 MB of the driver's memory).
    /// </summary>
    internal RenderTexture2D Target
    {
        get
        {
            if (_hasTarget) return _target;
            _target = Raylib.LoadRenderTexture(SceneRenderer.Width, SceneRenderer.Height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _hasTarget = true;
            return _target;
        }
    }

    /// <summary>Called once, when the first frame is on screen.</summary>
    public Action? AfterFirstFrame { get; set; }
    /// <summary>Whether sounds are played on a device (else the output is silent).</summary>
    public bool HasSoundDevice => _audio.HasDevice;

    /// <summary>Has the sound device take its own copies of the clips once they are made.</summary>
    public void TakeSounds(Task<IReadOnlyList<Brasshelm.Platform.Audio.AudioClip>> clips) => _audio.TakeWhenRendered(clips);

    /// <summary>The collections made at quiet moments.</summary>
    internal MemoryUpkeep Upkeep { get; } = new();

    /// <summary>The frame times of the last run.</summary>
    internal FrameTimes Times { get; } = new();

    /// <summary>Opens the window, its renderer and the sound device, ready for <see cref="Run"/>.</summary>
    public static WindowHost Open(Engine engine, string dataFolder) => new(engine, dataFolder, benchmark: false);

    /// <summary>Runs the engine until a stop; returns the frames stepped and their times.</summary>
    public (int Frames, FrameTimes Times) Run(RunOptions o)
    {
        if (o.Screenshot != null) o.Screenshot = Path.GetFullPath(o.Screenshot);
        int frames = Loop(o);
        Times.UpkeepLine = string.Format(CultureInfo.InvariantCulture, "memory upkeep: {0} full collections ({2} in play), {1:0} ms in all, the longest {3:0.0} ms; the driver's compiler code let go: {4:0.0} MB in {5:0.0} ms",
            Upkeep.Collections, Upkeep.CollectMs, Upkeep.InPlay, Upkeep.LongestMs, Upkeep.DriverCodeBytes / 1048576.0, Upkeep.DriverCodeMs);
        return (frames, Times);
    }

    /// <summary>Opens a window for the render bench (no frame cap, no vsync).</summary>
    internal static WindowHost OpenForBench(Engine engine, string dataFolder) => new(engine, dataFolder, benchmark: true);

    private int Loop(RunOptions o)
    {
        var safety = Launcher.SafetyStop(_engine, o);
        var dev = DeviceServices.For(_engine);
        bool fullscreen = dev.FullScreen;
        if (fullscreen) Raylib.ToggleBorderlessWindowed();
        int frames = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (true)
        {
            bool closing = Raylib.WindowShouldClose();

            // Host keys: fullscreen (F11, which never reaches the game) and the screenshot key (F12 unless rebound).
            // A key let go again before this frame is still in raylib's queue.
            _input.PollKeyQueue();
            if (_input.WentDown(FullscreenKey))
            {
                Raylib.ToggleBorderlessWindowed();
                fullscreen = !fullscreen;
                dev.FullScreen = fullscreen;
                GameEntry.FollowHostFullscreen();
            }
            else if (dev.FullScreen != fullscreen) { Raylib.ToggleBorderlessWindowed(); fullscreen = dev.FullScreen; }
            var shotKey = RaylibInput.ToRaylib(GameEntry.ScreenshotKey);
            bool shot = shotKey != KeyboardKey.Null && _input.WentDown(shotKey);
            // raylib saves a picture of its own on every F12 its per-frame sample sees, whatever the binding; that one is removed
            bool f12 = Raylib.IsKeyPressed(KeyboardKey.F12);
            ApplyVSync();
            ApplyTargetFps();

            var box = Letterbox.For(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            dev.WindowWidth = Raylib.GetRenderWidth();
            dev.WindowHeight = Raylib.GetRenderHeight();
            bool focused = Raylib.IsWindowFocused();
            _input.Letterbox = box;
            _input.Focused = focused;
            if (focused != _wasFocused)
            {
                _audio.SetHeld(!focused);
                Log.Info(focused ? "window: focus back; running" : "window: focus lost; paused");
                _wasFocused = focused;
                // One still frame lets the game see the focus go (it pauses and lets the cursor go).
                if (!focused && !closing) _engine.Step(0f);
            }
            FollowCursorCapture(focused && !closing);

            double stepMs = 0;
            if (!closing && focused)
            {
                long s0 = System.Diagnostics.Stopwatch.GetTimestamp();
                _engine.Step(Raylib.GetFrameTime());
                stepMs = System.Diagnostics.Stopwatch.GetElapsedTime(s0).TotalMilliseconds;
                frames++;
                if (frames == 1) StartupTimeline.Mark("first step");
                Upkeep.AfterStep(_engine, _audio.TookClips);
            }
            // A pass's time runs from the start of the previous one: the swap and the cap's wait are in it.
            double now = clock.Elapsed.TotalMilliseconds;
            if (frames > 1 && focused) Times.Add(now - last, stepMs, now / 1000.0, _engine.Time.GameTimeD);
            last = now;
            _audio.Tick();

            bool end = closing || _engine.QuitRequested
                || (o.Frames is int n && frames >= n)
                || (o.Seconds is float s && _engine.Time.GameTimeD >= s - 1e-6)
                || (safety != null && safety());

            _shotPath = end ? o.Screenshot : null;
            _shotKey = shot;
            _rayShot = f12;
            Present(box, _shotPath != null || shot || f12 ? _takeShots : null);
            if (Times.FirstFrameSeconds == null)
            {
                Times.FirstFrameSeconds = StartupTimeline.SinceProcessStart();
                StartupTimeline.Mark("first frame");
                AfterFirstFrame?.Invoke();
            }
            if (end) break;
        }
        Times.PeakResidentMb = MemoryReport.PeakResidentMb();
        var (pictures, pictureBytes) = _gfx.Ui.TextureLoad();
        Times.GpuLine = string.Format(CultureInfo.InvariantCulture, "gpu: {0} meshes, {1:0.0} MB of vertices and indices; {2} pictures, {3:0.0} MB; font atlas {4} x {5}, {6} glyphs; {7}",
            _gfx.Scene.Meshes.Count, _gfx.Scene.Meshes.UploadedBytes / 1048576.0, pictures, pictureBytes / 1048576.0,
            _gfx.Fonts.Font.Texture.Width, _gfx.Fonts.Font.Texture.Height, _gfx.Fonts.Font.GlyphCount, MemoryReport.Line());
        return frames;
    }

    /// <summary>Captures the cursor (hidden, held by the window) while the game asks for it and the window has the focus.</summary>
    private void FollowCursorCapture(bool allowed)
    {
        bool want = allowed && InputSystem.Of(_engine).CaptureCursor;
        if (want == _input.Captured) return;
        if (want)
        {
            Raylib.DisableCursor();
            // The held cursor starts from the middle, where raylib's own idea of it is, so the first
            // motion is the player's and not the distance from where the pointer last stood.
            Raylib.SetMousePosition(Raylib.GetScreenWidth() / 2, Raylib.GetScreenHeight() / 2);
        }
        else Raylib.EnableCursor();
        _input.Captured = want;
    }

    /// <summary>
    /// Whether the window is exactly the reference screen, so that the frame can be drawn straight
    /// into it: the letterbox would be the identity, and the copy through the target costs about 2 ms.
    /// </summary>
    internal static bool DrawsDirect(Letterbox box) =>
        box.Scale == 1f && box.OffsetX == 0f && box.OffsetY == 0f
        && Raylib.GetRenderWidth() == SceneRenderer.Width && Raylib.GetRenderHeight() == SceneRenderer.Height;

    /// <summary>Draws the reference frame into the target, then letterboxes it into the window.</summary>
    internal void Present(Letterbox box, Action? beforeSwap = null)
    {
        _gfx.DrawTargets(_engine);
        if (DrawsDirect(box))
        {
            Raylib.BeginDrawing();
            _gfx.Draw(_engine);
        }
        else
        {
            var target = Target;
            Raylib.BeginTextureMode(target);
            _gfx.Draw(_engine);
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, SceneRenderer.Width, -SceneRenderer.Height),
                new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height), Vector2.Zero, 0f, Color.White);
        }
        DrawFrameTime();
        if (beforeSwap != null)
        {
            Rlgl.DrawRenderBatchActive();
            beforeSwap();
        }
        Raylib.EndDrawing();
    }

    private int _raylibShots;
    private string? _shotPath;
    private bool _shotKey, _rayShot;
    private Action? _takeShots;

    /// <summary>The screenshots asked for this frame, taken before the swap.</summary>
    private void TakeShots()
    {
        if (_shotPath != null) SaveScreenshot(_shotPath);
        if (_shotKey) SaveScreenshot(Path.Combine(_dataFolder, $"screenshot-{DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}.png"));
        if (_rayShot) DropRaylibScreenshot();
    }

    /// <summary>raylib took its own picture of the same key press (numbered from 0); ours is the one to keep.</summary>
    private void DropRaylibScreenshot()
    {
        string stray = Path.Combine(_dataFolder, $"screenshot{_raylibShots++:000}.png");
        try { if (File.Exists(stray)) File.Delete(stray); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The asked-for frame cap: -1 (not set) is 60, 0 is none.</summary>
    private void ApplyTargetFps()
    {
        int want = DeviceServices.For(_engine).TargetFrameRate;
        if (want < 0) want = 60;
        if (want == _fps) return;
        _fps = want;
        Raylib.SetTargetFPS(want);
    }

    private bool? _vsync;

    /// <summary>Vertical sync as asked, but only where the display reports a refresh rate (a virtual display does not).</summary>
    private void ApplyVSync()
    {
        bool want = DeviceServices.For(_engine).VSync && Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()) > 0;
        if (want == _vsync) return;
        _vsync = want;
        if (want) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>The last frame's time in the window's top-left corner, over the letterbox.</summary>
    private void DrawFrameTime()
    {
        if (!DeviceServices.For(_engine).ShowFrameTime) return;
        string text = (Raylib.GetFrameTime() * 1000f).ToString("0.0", CultureInfo.InvariantCulture) + " ms";
        Raylib.DrawRectangle(6, 6, 110, 26, new Color(0, 0, 0, 160));
        Raylib.DrawText(text, 12, 10, 20, Color.White);
    }

    /// <summary>Saves what is on screen now (call before the swap) as PNG.</summary>
    internal static bool SaveScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // raylib picks the format by the extension: write a .png, then give it the asked-for name.
            bool png = full.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
            string written = png ? full : full + ".tmp.png";
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, written);
            Raylib.UnloadImage(img);
            if (ok && !png) File.Move(written, full, true);
            if (ok) Log.Info($"screenshot: {full}");
            else Log.Error($"screenshot: could not write {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot: could not write {path}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // GPU resources first, then the sound device, then the window: unloading after closing crashes.
        _gfx.Dispose();
        _input.RawPresses?.Dispose();
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        AudioSystem.Of(_engine).Output = new SilentAudioOutput();
        _audio.Dispose();
        Raylib.CloseWindow();
    }
}
