using Brasshelm.Platform;
using Brasshelm.Platform.Hosting;

namespace Brasshelm.Game.Scenes;

/// <summary>
/// Puts the game into an engine: the scenes of the build in order, the templates, and what the
/// command line asks for at start.
/// </summary>
public static class GameSetup
{
    /// <summary>Build order of the scenes: the start-up scene first.</summary>
    public static readonly string[] BuildOrder = { "startup", "main_menu", "1" };

    public static void Configure(Engine engine, RunOptions options)
    {
        GameStatics.ResetAll();
        engine.Scenes.Register("startup", _ => { });
        engine.Scenes.Register("main_menu", _ => { });
        engine.Scenes.Register("1", _ => { });
    }

    /// <summary>The scene to open first.</summary>
    public static string FirstScene(RunOptions options) => options.Scene ?? "startup";

    /// <summary>The game's part of the summary line printed on quit.</summary>
    public static string Summary(Engine engine) =>
        $"scene={engine.Scenes.ActiveSceneName} level=0 mode=0 soldiers_killed=0 result=none";
}
