using System.Globalization;
using System.Reflection;
using Brasshelm.Game.Scenes;
using Brasshelm.Platform;
using Brasshelm.Platform.Hosting;
using Brasshelm.Platform.Settings;

namespace Brasshelm.Desktop;

/// <summary>Parses the command line, sets up the data folder, the engine and the game, then runs a host.</summary>
public static class Launcher
{
    public static int Run(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        RunOptions o;
        try { o = CommandLine.Parse(args); }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"brasshelm: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (o.Help) { Console.WriteLine(CommandLine.Usage); return 0; }
        if (o.Version)
        {
            Console.WriteLine($"brasshelm {typeof(Launcher).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "0"}");
            return 0;
        }

        string data = CommandLine.DataFolder(o);
        try
        {
            Directory.CreateDirectory(data);
            Log.OpenFile(data);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"brasshelm: cannot use the data folder {data}: {e.Message}");
            return 1;
        }

        if (!o.Headless && !Display.Available(out string why))
        {
            Console.Error.WriteLine($"brasshelm: no display ({why}); run with --headless or under a virtual display");
            return 1;
        }

        var settings = SettingsStore.Open(data, line => Log.Warn(line));
        using var engine = new Engine(new SeededRandom(o.Seed ?? Environment.TickCount), settings);
        Brasshelm.Platform.Input.Device.IsDevelopmentBuild = o.Dev;
        if (o.Dev) Log.Info("dev: running as a development build (the start-up scene's test mode)");
        GameSetup.Configure(engine, o);
        Scenes.RenderCheckScene.RegisterIfAsked(engine);
        if (o.Scene != null && !engine.Scenes.Has(o.Scene))
        {
            Console.Error.WriteLine($"brasshelm: no scene named \"{o.Scene}\" (scenes: {string.Join(", ", engine.Scenes.Names)})");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        int frames;
        if (o.Headless)
        {
            engine.Scenes.LoadSceneNow(GameSetup.FirstScene(o));
            frames = new HeadlessHost(engine).Run(o.Frames, o.Seconds, SafetyStop(engine, o));
        }
        else if (o.BenchRender)
        {
            int rc = Bench.BenchRender.Run(engine, o, data);
            engine.SaveSettings();
            Log.CloseFile();
            return rc;
        }
        else
        {
            engine.Scenes.LoadSceneNow(GameSetup.FirstScene(o));
            frames = Window.WindowHost.Run(engine, o, data);
        }

        engine.SaveSettings();
        Console.WriteLine($"summary: frames={frames} game_time={engine.Time.GameTime.ToString("0.00", CultureInfo.InvariantCulture)} {GameSetup.Summary(engine)}");
        Log.CloseFile();
        return 0;
    }

    /// <summary>
    /// --seconds counts game time, which stands still behind a start panel; so a run frozen for that
    /// long in stepped time (plus a minute) stops too rather than spin for ever.
    /// </summary>
    internal static Func<bool>? SafetyStop(Engine engine, RunOptions o) =>
        o.Seconds is float s ? () => engine.Time.RealTimeD >= s + 60.0 && engine.Time.GameTimeD < s : null;
}
