using Brasshelm.Game.Scenes;
using Brasshelm.Platform;
using Brasshelm.Platform.Hosting;

namespace Brasshelm.Game.Tests;

/// <summary>A fresh engine, current on this thread, with fresh mission state and the game's templates and icons registered, for one test.</summary>
internal static class GameFixture
{
    public static Engine NewEngine(int seed = 1, IRandomSource? random = null)
    {
        Log.ToConsole = false;
        var e = new Engine(random ?? new SeededRandom(seed));
        GameTemplates.RegisterAll(e.Templates);
        Brasshelm.Game.Looks.GameIcons.Register();
        return e;
    }

    /// <summary>
    /// A fresh engine, current on this thread, set up as the game sets itself up for <paramref name="options"/>
    /// (templates, icons, content, stored settings); <paramref name="before"/> runs on it first (a settings
    /// store of an earlier run, stored values, the build kind).
    /// </summary>
    public static Engine Configured(RunOptions options, Action<Engine>? before = null, int seed = 1)
    {
        Log.ToConsole = false;
        var e = new Engine(new SeededRandom(seed));
        before?.Invoke(e);
        GameSetup.Configure(e, options);
        return e;
    }

    public static void Frames(this Engine e, int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) e.Step(dt);
    }

    public static void Seconds(this Engine e, float seconds, float dt = 1f / 60f) =>
        e.Frames((int)Math.Round(seconds / dt), dt);
}
