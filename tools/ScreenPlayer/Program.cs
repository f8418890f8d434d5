using System.Diagnostics;
using System.Globalization;

// A player that knows the game only from the screen: it reads the X display's pixels, finds the
// yellow markers over the soldiers, turns the view with the mouse towards the nearest one and fires
// when the crosshair (or the scope's centre) turns red. It acts only through the mouse and the
// keyboard, as a person would, so it plays whatever build is on the display.
//
//   ScreenPlayer --scheme mouse|touch [--scope] [--seconds 240] [--log FILE]
//
// Run the game on a virtual display first (see README.md); DISPLAY must name that display.

var options = Options.Parse(args);
var log = options.Log is { } path ? new StreamWriter(path) { AutoFlush = true } : null;
var player = new ScreenPlayer(options, line =>
{
    Console.WriteLine(line);
    log?.WriteLine(line);
});
return player.Play();

internal sealed record Options(string Scheme, bool Scope, double Seconds, string? Log, string? Shots, bool Verbose)
{
    public static Options Parse(string[] args)
    {
        string scheme = "mouse";
        bool scope = false;
        double seconds = 240;
        string? log = null, shots = null;
        bool verbose = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--scheme": scheme = args[++i]; break;
                case "--scope": scope = true; break;
                case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--log": log = args[++i]; break;
                case "--shots": shots = args[++i]; break;
                case "--verbose": verbose = true; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (scheme is not ("mouse" or "touch")) throw new ArgumentException("--scheme is mouse or touch");
        return new Options(scheme, scope, seconds, log, shots, verbose);
    }
}

/// <summary>One capture of the screen, 24-bit RGB.</summary>
internal sealed class Frame
{
    public const int W = 1280, H = 800;
    public readonly byte[] Rgb;

    private Frame(byte[] rgb) { Rgb = rgb; }

    public static Frame Grab()
    {
        var psi = new ProcessStartInfo("import", "-window root -depth 8 rgb:-") { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        var buffer = new MemoryStream(W * H * 3);
        p.StandardOutput.BaseStream.CopyTo(buffer);
        p.WaitForExit();
        var bytes = buffer.ToArray();
        if (bytes.Length < W * H * 3) throw new InvalidOperationException($"screen capture gave {bytes.Length} bytes");
        return new Frame(bytes);
    }

    /// <summary>Writes the capture as a binary PPM picture.</summary>
    public void Save(string path)
    {
        using var f = File.Create(path);
        var header = System.Text.Encoding.ASCII.GetBytes($"P6\n{W} {H}\n255\n");
        f.Write(header);
        f.Write(Rgb);
    }

    public (int R, int G, int B) At(int x, int y)
    {
        int i = (y * W + x) * 3;
        return (Rgb[i], Rgb[i + 1], Rgb[i + 2]);
    }

    /// <summary>The markers' glowing yellow.</summary>
    public bool IsMarker(int x, int y)
    {
        var (r, g, b) = At(x, y);
        return r >= 236 && g >= 182 && g <= 214 && b >= 30 && b <= 100;
    }

    /// <summary>The on-target red of the crosshair and the scope's centre.</summary>
    public bool IsRed(int x, int y)
    {
        var (r, g, b) = At(x, y);
        return r >= 170 && g <= 80 && b <= 80;
    }

    /// <summary>
    /// The aim is on a soldier: the crosshair's ring and ticks (or, in the scope, the thin ring at its
    /// centre) are drawn red rather than white or dark. What lies inside the open centre is not read.
    /// </summary>
    public bool OnTarget(bool scoped)
    {
        // The crosshair: ring and ticks out to 30 px, white or red. The scope's ring: about 6 px
        // across its middle, dark or red; a soldier's red health bar may cross part of it, so most of
        // the ring must be red.
        float inner = scoped ? 4.5f : 7f, outer = scoped ? 8f : 30f;
        int red = 0, other = 0;
        for (int y = H / 2 - (int)outer; y <= H / 2 + outer; y++)
            for (int x = W / 2 - (int)outer; x <= W / 2 + outer; x++)
            {
                float d = MathF.Sqrt((x - W / 2) * (x - W / 2) + (y - H / 2) * (y - H / 2));
                if (d < inner || d > outer) continue;
                var (r, g, b) = At(x, y);
                if (r >= 170 && g <= 70 && b <= 70) red++;
                else if (scoped ? r < 60 && g < 60 && b < 60 : r >= 200 && g >= 200 && b >= 200) other++;
            }
        return red >= 12 && other * 2 <= red;
    }

    /// <summary>A flat dark panel over the middle of the screen (start, pause or result).</summary>
    public bool PanelAtCentre()
    {
        int dark = 0, n = 0;
        for (int y = 300; y < 500; y += 10)
            for (int x = 470; x < 810; x += 10)
            {
                var (r, g, b) = At(x, y);
                n++;
                if (r < 60 && g < 70 && b < 85 && b >= r) dark++;
            }
        return dark > n * 0.6;
    }

    /// <summary>Blobs of marker pixels, away from the HUD's edges: centre x, bottom y, height.</summary>
    public List<(int X, int Bottom, int Height, int Size)> Markers()
    {
        const int cell = 4;
        int cw = W / cell, ch = H / cell;
        var hit = new bool[cw, ch];
        for (int cy = 90 / cell; cy < (H - 160) / cell; cy++)
            for (int cx = 190 / cell; cx < (W - 200) / cell; cx++)
            {
                for (int k = 0; k < cell * cell && !hit[cx, cy]; k++)
                    if (IsMarker(cx * cell + k % cell, cy * cell + k / cell)) hit[cx, cy] = true;
            }
        var seen = new bool[cw, ch];
        var blobs = new List<(int, int, int, int)>();
        var stack = new Stack<(int, int)>();
        for (int cy = 0; cy < ch; cy++)
            for (int cx = 0; cx < cw; cx++)
            {
                if (!hit[cx, cy] || seen[cx, cy]) continue;
                int minX = cx, maxX = cx, minY = cy, maxY = cy, size = 0;
                stack.Push((cx, cy));
                seen[cx, cy] = true;
                while (stack.Count > 0)
                {
                    var (x, y) = stack.Pop();
                    size++;
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= cw || ny >= ch || seen[nx, ny] || !hit[nx, ny]) continue;
                            seen[nx, ny] = true;
                            stack.Push((nx, ny));
                        }
                }
                // a marker is an upright arrow of a few cells; larger or flat patches are the HUD's gold
                if (size >= 2 && size <= 60 && maxY - minY >= maxX - minX)
                    blobs.Add(((minX + maxX + 1) * cell / 2, (maxY + 1) * cell, (maxY - minY + 1) * cell, size));
            }
        return blobs;
    }
}

internal sealed class ScreenPlayer
{
    private readonly Options _o;
    private readonly Action<string> _say;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _shots, _moves;
    private bool _scoped;
    private int _sweep = 1;
    // How far under the marker's tip the aim is felt for, in pixels.
    private int _below;
    // Where the followed marker is expected on the next look.
    private (int X, int Y)? _lock;
    private double _lockAt;

    public ScreenPlayer(Options o, Action<string> say) { _o = o; _say = say; }

    private static void Xdo(string args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardError = true })!;
        p.WaitForExit();
    }

    private static void Sleep(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    private void Say(string what) => _say($"{_clock.Elapsed.TotalSeconds,7:F1} s  {what}");

    public int Play()
    {
        // The start panel: its green START button under the level's name.
        Say("waiting for the start panel");
        while (_clock.Elapsed.TotalSeconds < 60 && !Frame.Grab().PanelAtCentre()) Sleep(0.3);
        Sleep(0.5);
        Xdo("mousemove 640 518");
        Sleep(0.15);
        Xdo("mousedown 1");
        Sleep(0.12);
        Xdo("mouseup 1");
        Say("START pressed");
        Sleep(1.0);
        // The controls card goes at any key; one that does nothing else.
        Xdo("key c");
        Sleep(0.4);
        double started = _clock.Elapsed.TotalSeconds;
        int panels = 0;
        while (_clock.Elapsed.TotalSeconds - started < _o.Seconds)
        {
            var f = Frame.Grab();
            if (f.PanelAtCentre())
            {
                if (++panels >= 3)
                {
                    Say($"a panel over the view: the mission is over ({_shots} shots, {_moves} aim moves, {_clock.Elapsed.TotalSeconds - started:F0} s after START)");
                    if (_o.Shots != null) SaveScreen(Path.Combine(_o.Shots, "end.png"));
                    return 0;
                }
                Sleep(0.3);
                continue;
            }
            panels = 0;
            Step(f);
        }
        Say($"time is up ({_shots} shots, {_moves} aim moves)");
        return 1;
    }

    private static void SaveScreen(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("import", $"-window root {path}"))!;
        p.WaitForExit();
    }

    /// <summary>One look at the screen and what follows from it.</summary>
    private void Step(Frame f)
    {
        // Red under the crosshair: fire at once, as a player clicks the moment it turns red. In the
        // scope a soldier crosses the small ring quickly: fire when it is still red a moment later.
        if (f.OnTarget(_scoped) && (!_scoped || Frame.Grab().OnTarget(true)))
        {
            Fire(f);
            return;
        }
        var markers = f.Markers();
        if (markers.Count == 0)
        {
            if (_scoped) ToggleScope();
            // Look around: sweep the view sideways, turning back at the level's limits.
            Move(_sweep * 220, 0);
            Sleep(0.35);
            var after = Frame.Grab();
            if (after.Markers().Count == 0 && Same(f, after)) _sweep = -_sweep;
            return;
        }
        // The marker followed last time (where it should be after the last move), else the nearest to
        // the centre: the soldier stands under it.
        var m = markers.OrderBy(b => Math.Abs(b.X - Frame.W / 2) + Math.Abs(b.Bottom - Frame.H / 2)).First();
        if (_lock is { } was)
        {
            var near = markers.OrderBy(b => Math.Abs(b.X - was.X) + Math.Abs(b.Bottom - was.Y)).First();
            if (Math.Abs(near.X - was.X) + Math.Abs(near.Bottom - was.Y) < 40) m = near;
            else _below = 0;
        }
        // Lead a running soldier by its motion since the last look (a look and a move take about a third of a second).
        var now = _clock.Elapsed.TotalSeconds;
        double leadX = 0;
        if (_lock is { } prev && _lockAt > 0 && Math.Abs(m.X - prev.X) < 40)
        {
            double vx = (m.X - prev.X) / Math.Max(0.05, now - _lockAt);
            leadX = Math.Clamp(vx * 0.3, -30, 30);
        }
        int targetX = m.X + (int)leadX, targetY = m.Bottom + 3 + _below;
        int dx = targetX - Frame.W / 2, dy = targetY - Frame.H / 2;
        _lockAt = now;
        if (_o.Verbose) Say($"{markers.Count} markers, following one at {dx:+0;-0} {dy:+0;-0} ({m.Height} px tall, lead {leadX:F0}), below {_below}");
        bool small = m.Height < 14;
        if (_o.Scope && small && !_scoped && Math.Abs(dx) < 60 && Math.Abs(dy) < 60)
        {
            ToggleScope();
            _lock = null;
            return;
        }
        if (Math.Abs(dx) > 5 || Math.Abs(dy) > 5)
        {
            double mx = dx * 0.8, my = dy * 0.8;
            Move(mx, my);
            _lock = (m.X - (int)mx, m.Bottom - (int)my);
            Sleep(0.2);
            return;
        }
        _lock = (m.X, m.Bottom);
        // On the marker's line: fire when the crosshair shows red, else feel further down for the body.
        if (f.OnTarget(_scoped))
        {
            Fire(f);
            return;
        }
        _below = _below >= 36 ? 0 : _below + 3;
        Move(0, 3);
        _lock = (m.X, m.Bottom - 2);
        Sleep(0.2);
        var lower = Frame.Grab();
        if (lower.OnTarget(_scoped)) Fire(lower);
    }

    private static bool Same(Frame a, Frame b)
    {
        long diff = 0;
        for (int i = 0; i < a.Rgb.Length; i += 997) diff += Math.Abs(a.Rgb[i] - b.Rgb[i]);
        return diff < 2000;
    }

    /// <summary>
    /// Turns the view by screen pixels: at the field-of-view rule a count moves the view by about
    /// 1.33 px at any zoom. The motion goes in steps of at most 3 counts, under the X server's
    /// pointer acceleration, so a move of n counts is n counts of motion.
    /// </summary>
    private void Move(double dxPx, double dyPx)
    {
        int cx = (int)Math.Round(dxPx / 1.333), cy = (int)Math.Round(dyPx / 1.333);
        if (cx == 0 && cy == 0) return;
        _moves++;
        var steps = new System.Text.StringBuilder();
        for (int x = cx, y = cy; x != 0 || y != 0;)
        {
            int sx = Math.Clamp(x, -3, 3), sy = Math.Clamp(y, -3, 3);
            steps.Append($" mousemove_relative -- {sx} {sy}");
            x -= sx;
            y -= sy;
        }
        if (_o.Scheme == "mouse")
        {
            Xdo(steps.ToString().TrimStart());
            return;
        }
        // Touch style: drag on an open part of the view; dragging right turns right, and down lowers the view.
        Xdo("mousemove 640 300");
        Xdo("mousedown 1");
        Sleep(0.05);
        Xdo(steps.ToString().TrimStart());
        Sleep(0.05);
        Xdo("mouseup 1");
    }

    private void Fire(Frame seen)
    {
        _shots++;
        if (_o.Shots != null) seen.Save(Path.Combine(_o.Shots, $"shot{_shots:D2}.ppm"));
        if (_o.Scheme == "mouse")
        {
            Xdo("mousedown 1");
            Sleep(0.12);
            Xdo("mouseup 1");
        }
        else Xdo("key space");
        Say($"shot {_shots}{(_scoped ? " in the scope" : "")}");
        _below = 0;
        _lock = null;
        // the bolt: the rifle is ready again after about 1.7 s
        Sleep(1.8);
    }

    /// <summary>Raises or lowers the scope; in the scope the breath is held (Shift) while it lasts.</summary>
    private void ToggleScope()
    {
        _scoped = !_scoped;
        if (_o.Scheme == "mouse") Xdo("click 3");
        else Xdo("key z");
        Xdo(_scoped ? "keydown shift" : "keyup shift");
        Sleep(0.5);
    }
}
