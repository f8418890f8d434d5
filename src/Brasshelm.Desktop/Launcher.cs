using System.Globalization;
using Brasshelm.Desktop.Hosting;
using Brasshelm.Game;
using Brasshelm.Platform;
using Brasshelm.Platform.Hosting;
using Brasshelm.Platform.Settings;

namespace Brasshelm.Desktop;

/// <summary>Parses the command line, sets up the data folder, the engine and the game, then runs a host.</summary>
public static class Launcher
{
    public static int Run(string[] args)
    {
        Window.StartupTimeline.Mark("main");
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        RunOptions o;
        try { o = CommandLine.Parse(args); }
        catch (UsageException e)
        {
            Say($"brasshelm: {e.Message}");
            Say(CommandLine.Usage);
            return 2;
        }
        if (o.Help) { Log.WriteOutput(CommandLine.Usage); return 0; }
        if (o.Version)
        {
            Log.WriteOutput(BuildInfo.Line);
            return 0;
        }
        // A replay keeps nothing: no data folder, no settings written, no demo of its own.
        if (o.Replay != null) return ReplayRun.Run(o);

        string? data = DataFolder.Resolve(o.DataDir, out string? noFolder);
        if (data == null)
        {
            Say($"brasshelm: {noFolder}");
            return 1;
        }
        try
        {
            Directory.CreateDirectory(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Say($"brasshelm: cannot use the data folder {data}: {e.Message}");
            return 1;
        }
        using var folderLock = DataFolderLock.TryTake(data, out string? inUse);
        if (folderLock == null)
        {
            Say($"brasshelm: {inUse}");
            return 1;
        }
        Log.OpenFile(data);
        // The terminal shows warnings, errors and the summary; the game's running notes go to the log
        // file (and, in a development run, to the terminal too).
        Log.ConsoleLevel = o.Dev ? LogLevel.Info : LogLevel.Warning;
        try
        {
            return RunIn(o, data);
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static int RunIn(RunOptions o, string data)
    {
        if (!o.Headless && !Display.Available(out string why))
        {
            Log.Error($"brasshelm: no display ({why}); run with --headless or under a virtual display");
            return 1;
        }

        GameEntry.PrepareContent();
        SettingsStore settings;
        try
        {
            settings = SettingsStore.Open(data, line => Log.Warn(line));
        }
        catch (SettingsUnreadableException e)
        {
            Log.Error($"brasshelm: {e.Message}");
            return 1;
        }
        Window.StartupTimeline.Mark("settings");
        int seed = o.Seed ?? Environment.TickCount;
        using var engine = new Engine(new SeededRandom(seed), settings);
        Brasshelm.Platform.Analytics.AnalyticsService.For(engine).Build = BuildInfo.Version;
        Brasshelm.Platform.Input.Device.IsDevelopmentBuild = o.Dev;
        if (o.Dev) Log.Info("dev: running as a development build (the start-up scene's test mode)");
        // A level's render bench records live play by the built-in player.
        if (o.BenchRender && o.Level.HasValue) o.Autoplay = true;
        // The kill camera's bench plays a level to its golden bullet the same way.
        if (o.BenchKill) { o.Level ??= 1; o.Autoplay = true; }
        o.DataDir = data; // the folder in use, for the analytics file and the feed's override file
        // Sounds are made, and the radio lines read, on workers, not by the object that first plays
        // one; a window run reads the sounds an earlier run of this build rendered (a headless one
        // plays none). They start once the first frame is on screen: a first run makes every sound,
        // and the collections its buffers call for would stop the start-up's thread before anything shows.
        if (!o.Headless) GameEntry.KeepSoundsIn(data);
        // The window opens while the content is read on workers: the two are the start-up's longest waits.
        using var host = !o.Headless && !o.BenchRender && !o.BenchKill ? Window.WindowHost.Open(engine, data) : null;
        // Without a sound device nothing is ever played: no sound is made or decoded at all. With one,
        // the device takes its own copy of every clip once made, and the clips let theirs go.
        if (host is { HasSoundDevice: true })
            host.AfterFirstFrame = () => host.TakeSounds(GameEntry.PrepareSounds());
        var game = o.Game();
        // The menu's Replays panel plays a demo in a window of its own (a replay takes no lock on the folder).
        if (host != null) Brasshelm.Platform.Input.DeviceServices.For(engine).DemoPlayer = ReplayRun.StartWindow;
        game.Configure(engine);
        Window.StartupTimeline.Mark("game set up");
        // A first SIGTERM or SIGINT ends the run after its frame, as quitting does (the mission's demo is
        // finished, the settings saved, the summary printed); a second one stops the process at once.
        int signals = 0;
        void Stop(System.Runtime.InteropServices.PosixSignalContext c)
        {
            if (Interlocked.Increment(ref signals) > 1) return;
            c.Cancel = true;
            engine.RequestQuit();
        }
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Stop);
        using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Stop);
        // Every mission is recorded as it is played (the render bench plays none of its own; a
        // stressed run is a measurement, not a game, and a demo does not carry the stress).
        using var demos = o.BenchRender || o.Stress > 1 ? null : new Brasshelm.Platform.Demo.DemoRecorder(engine, GameEntry.Demos, Path.Combine(data, "demos"), seed, BuildInfo.Version,
            () => DateTime.UtcNow) { Autoplay = o.Autoplay, AutoplayPlaysOn = game.AutoplayPlaysOn, Dev = o.Dev, DigestLinesTo = Environment.GetEnvironmentVariable("BRASSHELM_DIGEST_LINES") }.Attach();
        Scenes.RenderCheckScene.RegisterIfAsked(engine);
        if (o.Scene != null && !engine.Scenes.Has(o.Scene))
        {
            Say($"brasshelm: no scene named \"{o.Scene}\" (scenes: {string.Join(", ", engine.Scenes.Names)})");
            Say(CommandLine.Usage);
            return 2;
        }

        int frames;
        Window.FrameTimes? times = null;
        if (o.Headless)
        {
            engine.Scenes.LoadSceneNow(game.FirstScene);
            frames = new HeadlessHost(engine).Run(o.Frames, o.Seconds, Either(SafetyStop(engine, o), AutoplayStop(engine, o)));
        }
        else if (o.BenchRender || o.BenchKill)
        {
            int rc = o.BenchKill ? Bench.BenchKill.Run(engine, game, data) : Bench.BenchRender.Run(engine, o, game, data);
            engine.SaveSettings(final: true);
            return rc;
        }
        else
        {
            engine.Scenes.LoadSceneNow(game.FirstScene);
            Window.StartupTimeline.Mark("scene loaded");
            (frames, times) = host!.Run(o);
            host.Dispose();
        }

        engine.SaveSettings(final: true);
        demos?.Finish();
        Log.WriteOutput(Brasshelm.Platform.Demo.SummaryLine.Of(frames, engine.Time.GameTimeD, GameEntry.Summary(engine)));
        if (o.Dev && times != null)
        {
            Log.WriteOutput(times.Summary());
            Log.WriteOutput(times.RenderSummary());
            Log.WriteOutput(Window.StartupTimeline.Summary());
            Log.WriteOutput(Window.MemoryReport.Line());
            if (times.UpkeepLine.Length > 0) Log.WriteOutput(times.UpkeepLine);
            if (times.GpuLine.Length > 0) Log.WriteOutput(times.GpuLine);
        }
        return 0;
    }

    /// <summary>A line on standard error that is dropped, not thrown, when standard error cannot be written.</summary>
    internal static void Say(string text)
    {
        try { Console.Error.WriteLine(text); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    private static Func<bool>? Either(Func<bool>? a, Func<bool>? b) =>
        a == null ? b : b == null ? a : () => a() || b();

    /// <summary>
    /// A headless --autoplay run with no --frames or --seconds ends by itself one minute of stepped
    /// time after its mission's result, when nothing more is to be played.
    /// </summary>
    internal static Func<bool>? AutoplayStop(Engine engine, RunOptions o)
    {
        if (!o.Autoplay || o.Frames.HasValue || o.Seconds.HasValue) return null;
        double? endedAt = null;
        return () =>
        {
            if (endedAt == null && GameEntry.MissionEnded(engine)) endedAt = engine.Time.RealTimeD;
            return endedAt is double t && engine.Time.RealTimeD >= t + 60.0;
        };
    }

    /// <summary>
    /// --seconds counts game time, which stands still behind a start panel; so a run frozen for that
    /// long in stepped time (plus a minute) stops too rather than spin for ever.
    /// </summary>
    internal static Func<bool>? SafetyStop(Engine engine, RunOptions o) =>
        o.Seconds is float s ? () => engine.Time.RealTimeD >= s + 60.0 && engine.Time.GameTimeD < s : null;
}
