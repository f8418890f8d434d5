using Brasshelm.Game.Content;
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;

namespace Brasshelm.Game.Scenes;

/// <summary>
/// Puts the game into an engine: the scenes of the build in order, the templates, and what the
/// start asks for.
/// </summary>
public static class GameSetup
{
    /// <summary>
    /// Reads and checks the game's content on workers while the caller opens the settings and the
    /// engine: <see cref="Configure"/> then finds it read. A file in error is left for Configure to
    /// read again and report on the game's own thread.
    /// </summary>
    public static void PrepareInBackground()
    {
        _ = Task.Run(() => { try { _ = MissionContent.Load(); } catch (ContentException) { } });
        _ = Task.Run(() => { try { _ = FeedSettings.Default; } catch (ContentException) { } });
    }

    public static void Configure(Engine engine, GameOptions options)
    {
        engine.MakeCurrent();
        engine.Settings.Rules = StoredRanges.For;
        Promo.PromoSetup.Configure(engine, options.DataDir);
        if (options.DataDir != null) Kills.KillShots.Of(engine).Gallery = new Kills.KillGallery(options.DataDir);
        var content = MissionContent.Load();
        GameTemplates.RegisterAll(engine.Templates, content);
        Looks.GameIcons.Register();
        InterfaceLanguage.Install(engine, options.Dev, options.Locale);
        PlayerSettings.FollowDisplay(engine);
        engine.Service<ReplayShelf>().Folder = options.DataDir is { } data ? Path.Combine(data, "demos") : null;
        engine.Scenes.Register(StartupScene.Name, ctx => StartupScene.Build(ctx, content));
        // played from the start: the menus are pressed through by the built-in player; --panel goes to one panel
        bool road = options.Autoplay && options.Level == null && options.Scene == null;
        bool playOn = PlaysOn(options);
        string? panel = options.Panel;
        Action<SceneContext, main_menu_1>? menuPlayer = road || panel != null
            ? (c, _) => c.Add("menu_autoplay").AddScript(new Menu.menu_autoplay { panel = panel })
            : null;
        engine.Scenes.Register(Menu.MainMenuScene.Name, ctx => Menu.MainMenuScene.Build(ctx, content, menuPlayer));
        for (int i = 0; i < Looks.EnvironmentLooks.Count; i++) { int env = i; engine.Scenes.Register(env == 0 ? "showcase" : $"showcase_{env}", ctx => Showcase.ShowcaseScene.Build(ctx, env)); }
        Menu.PanelPreviewScene.Register(engine, content);
        Menu.PanelTourScene.Register(engine, content);
        engine.Scenes.Register(MissionScene.Name, ctx => MissionScene.Build(ctx, content, options.Autoplay, playOn, options.Stress));
        engine.Scenes.Register(Range.RangeScene.Name, Range.RangeScene.Build);
        if (options.Level is int level) PrepareDirectStart(level);
        else if (panel != null) PrepareDefaults();
    }

    /// <summary>
    /// What the road through the start-up scene and the menus leaves behind before a mission, done
    /// unseen for --level: the start-up defaults, the main menu's first-visit write and the chosen level
    /// (the mission scene carries the equipped rifle itself).
    /// </summary>
    private static void PrepareDirectStart(int level)
    {
        PrepareDefaults();
        Prefs.SetIntIfAbsent(StoredKeys.levels_unlocked, 1);
        GameManager.level_no = level;
    }

    /// <summary>The start-up scene's defaults (with its test mode in a development build), for a start past it.</summary>
    private static void PrepareDefaults()
    {
        var boot = new preloadingscene();
        if (Platform.Input.Device.IsDevelopmentBuild) boot.MakeTestingModeEnable();
        preloadingscene.ignore_country = boot.can_ignour_country;
        boot.set_player_prefs();
        Promo.PromoSetup.AdsObject();
        Promo.PromoSetup.DateChecker();
    }

    /// <summary>Whether the built-in player goes on after a mission's result: it plays from the start (or a replay says it did).</summary>
    public static bool PlaysOn(GameOptions options) => options.Autoplay && (options.PlayOn || (options.Level == null && options.Scene == null));

    /// <summary>The scene to open first.</summary>
    public static string FirstScene(GameOptions options) =>
        options.Level.HasValue ? MissionScene.Name : options.Panel != null ? Menu.MainMenuScene.Name : options.Scene ?? StartupScene.Name;

    /// <summary>The game's part of the summary line printed on quit.</summary>
    public static string Summary(Engine engine)
    {
        var gui = engine.FindScript<InGameGUI>(includeInactive: true);
        string result = gui is { is_game_ended: true } ? (gui.game_status ? "won" : "lost") : "none";
        // the stored number as it is (0 in the menus before a level was chosen), not the level played
        return $"scene={engine.Scenes.ActiveSceneName} level={GameManager.level_no} mode={InGameGUI.Mode} soldiers_killed={GameManager.soldier_killed} result={result} levels_unlocked={Prefs.GetInt(StoredKeys.levels_unlocked)} coins={Prefs.GetInt(StoredKeys.total_coins)}";
    }
}
