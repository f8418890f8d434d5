using Brasshelm.Game.Scenes;
using Brasshelm.Platform;
using Brasshelm.Platform.Hosting;

namespace Brasshelm.Game.Tests;

/// <summary>
/// The game for one test as a run of <see cref="Options"/> sets itself up (templates, icons, content,
/// stored settings), on a fresh engine current on this thread; <see cref="Open"/> loads the run's
/// first scene and <see cref="Until"/> steps it as the headless host does.
/// </summary>
internal sealed class GameScene : IDisposable
{
    public readonly Engine E;
    public readonly GameOptions Options;

    /// <param name="before">runs on the fresh engine before the set-up (a settings store of an earlier run, stored values, the build kind)</param>
    public GameScene(GameOptions options, Action<Engine>? before = null, int seed = 1)
    {
        Options = options;
        E = new Engine(new SeededRandom(seed));
        before?.Invoke(E);
        GameSetup.Configure(E, options);
    }

    /// <summary>A headless run of the level, as `--headless --level N [--autoplay] --seed 1` makes it.</summary>
    public static GameOptions Level(int level, bool autoplay = false) =>
        new() { Level = level, Autoplay = autoplay };

    /// <summary>Loads <paramref name="scene"/>, or the run's first scene (the mission, for a level).</summary>
    public GameScene Open(string? scene = null)
    {
        E.Scenes.LoadSceneNow(scene ?? GameSetup.FirstScene(Options));
        return this;
    }

    /// <summary>Steps frames (of <paramref name="frameTime"/>, 1/60 s by default) until <paramref name="done"/> holds, at most <paramref name="maxFrames"/>; the frames stepped.</summary>
    public int Until(Func<bool> done, int maxFrames, Func<int, float>? frameTime = null) =>
        new HeadlessHost(E, frameTime).Run(maxFrames, null, done);

    /// <summary>As <see cref="Until"/>, bounded by game time instead of frames.</summary>
    public int UntilGameTime(Func<bool> done, float maxSeconds, Func<int, float>? frameTime = null) =>
        new HeadlessHost(E, frameTime).Run(null, maxSeconds, done);

    public void Dispose() => E.Dispose();
}
