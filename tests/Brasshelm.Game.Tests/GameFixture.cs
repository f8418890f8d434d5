using Brasshelm.Game.Scenes;
using Brasshelm.Platform;

namespace Brasshelm.Game.Tests;

/// <summary>A fresh engine, current on this thread, with fresh mission state and the game's templates and icons registered, for one test.</summary>
internal static class GameFixture
{
    public static Engine NewEngine(int seed = 1, IRandomSource? random = null)
    {
        var e = new Engine(random ?? new SeededRandom(seed));
        GameTemplates.RegisterAll(e.Templates);
        Brasshelm.Game.Looks.GameIcons.Register();
        return e;
    }

    public static void Frames(this Engine e, int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) e.Step(dt);
    }

    public static void Seconds(this Engine e, float seconds, float dt = 1f / 60f) =>
        e.Frames((int)Math.Round(seconds / dt), dt);
}
