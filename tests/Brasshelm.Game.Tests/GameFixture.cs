using Brasshelm.Platform;

namespace Brasshelm.Game.Tests;

/// <summary>A fresh engine, current on this thread, with fresh mission state, for one test.</summary>
internal static class GameFixture
{
    public static Engine NewEngine(int seed = 1, IRandomSource? random = null)
    {
        Log.ToConsole = false;
        return new Engine(random ?? new SeededRandom(seed));
    }

    public static void Frames(this Engine e, int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) e.Step(dt);
    }

    public static void Seconds(this Engine e, float seconds, float dt = 1f / 60f) =>
        e.Frames((int)Math.Round(seconds / dt), dt);
}
