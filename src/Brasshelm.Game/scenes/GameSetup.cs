using Brasshelm.Game.Content;
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Mission;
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
        engine.MakeCurrent();
        var content = MissionContent.Load();
        GameTemplates.RegisterAll(engine.Templates, content);
        Looks.GameIcons.Register();
        engine.Scenes.Register(StartupScene.Name, ctx => StartupScene.Build(ctx, content));
        // Until the menus exist the main menu is the same title card, so "home" from a mission leads somewhere.
        engine.Scenes.Register("main_menu", ctx => StartupScene.Build(ctx, content));
        for (int i = 0; i < Looks.EnvironmentLooks.Count; i++) { int env = i; engine.Scenes.Register(env == 0 ? "showcase" : $"showcase_{env}", ctx => Showcase.ShowcaseScene.Build(ctx, env)); }
        engine.Scenes.Register(MissionScene.Name, ctx => MissionScene.Build(ctx, content, options.Autoplay));
        if (options.Level is int level) PrepareDirectStart(level);
    }

    /// <summary>
    /// What the road through the start-up scene and the menus leaves behind before a mission, done
    /// unseen for --level: the start-up defaults, the main menu's first-visit write, and the chosen level.
    /// </summary>
    private static void PrepareDirectStart(int level)
    {
        new preloadingscene().set_player_prefs();
        Prefs.SetIntIfAbsent(StoredKeys.levels_unlocked, 1);
        GameManager.level_no = level;
    }

    /// <summary>The scene to open first.</summary>
    public static string FirstScene(RunOptions options) => options.Level.HasValue ? MissionScene.Name : options.Scene ?? "startup";

    /// <summary>The game's part of the summary line printed on quit.</summary>
    public static string Summary(Engine engine)
    {
        var gui = engine.FindScript<InGameGUI>(includeInactive: true);
        string result = gui is { is_game_ended: true } ? (gui.game_status ? "won" : "lost") : "none";
        return $"scene={engine.Scenes.ActiveSceneName} level={GameManager.level_no} mode={InGameGUI.Mode} soldiers_killed={GameManager.soldier_killed} result={result}";
    }
}
