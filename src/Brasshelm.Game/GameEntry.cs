using Brasshelm.Game.Audio;
using Brasshelm.Game.Audio.Synth;
using Brasshelm.Game.Content;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;
using Brasshelm.Platform.Input;

namespace Brasshelm.Game;

/// <summary>
/// The one way into the game for a host: what a start may ask for, setting an engine up, the first
/// scene, the sounds and the font to prepare, the host's keys, how play stands and the summary line.
/// A host names no other type of the game (the desktop's tests hold it to that), so the game's
/// insides can move without the host following.
/// </summary>
public sealed class GameEntry
{
    /// <summary>The campaign's levels: a direct start takes 1 to this.</summary>
    public const int LevelCount = MissionContent.LevelCount;

    /// <summary>The menu panels a start can go to, as the built-in menu player reaches them.</summary>
    public static IReadOnlyList<string> Panels { get; } = ["main", "settings", "missions", "levels", "weapons", "store", "languages", "gallery", "replays"];

    /// <summary>The file name of the text font, for the host's log.</summary>
    public const string TextFontName = GameFonts.TextName;

    private readonly GameOptions _options;

    /// <param name="level">straight to this mission level</param>
    /// <param name="scene">a named scene to open first</param>
    /// <param name="panel">a menu panel to go to, one of <see cref="Panels"/></param>
    /// <param name="autoplay">the built-in player plays (from the start when nothing else is asked)</param>
    /// <param name="dev">a development build</param>
    /// <param name="dataDir">the data folder in use</param>
    /// <param name="playOn">the built-in player goes on after a direct start's result (a replay of a mission it played from the start)</param>
    /// <param name="stress">every wave's soldiers, the first enemies and the vehicles this many times over (benchmarks and soak runs; 1 is the game)</param>
    public GameEntry(int? level = null, string? scene = null, string? panel = null, bool autoplay = false, bool dev = false, string? dataDir = null, string? locale = null,
        bool playOn = false, int stress = 1) =>
        _options = new GameOptions { Level = level, Scene = scene, Panel = panel, Autoplay = autoplay, Dev = dev, DataDir = dataDir, Locale = locale, PlayOn = playOn, Stress = stress };

    /// <summary>Whether the built-in player goes on after each result (it plays from the start).</summary>
    public bool AutoplayPlaysOn => GameSetup.PlaysOn(_options);

    /// <summary>What the demo recorder and player need of the game.</summary>
    public static Platform.Demo.IDemoSubject Demos => GameDemos.Instance;

    /// <summary>The most a start may multiply the enemies by.</summary>
    public const int MaxStress = GameOptions.MaxStress;

    /// <summary>Starts reading and checking the content on workers, while the host opens its settings and engine.</summary>
    public static void PrepareContent() => GameSetup.PrepareInBackground();

    /// <summary>Puts the game into the engine: its scenes, templates, icons, languages and what this start asks for.</summary>
    public void Configure(Engine engine) => GameSetup.Configure(engine, _options);

    /// <summary>The scene to open first.</summary>
    public string FirstScene => GameSetup.FirstScene(_options);

    /// <summary>Keeps the rendered sounds in the data folder across runs; call once, before anything plays.</summary>
    public static void KeepSoundsIn(string dataFolder) => SoundBank.CacheIn(Path.Combine(dataFolder, "cache", "sounds"));

    /// <summary>Makes every sound and decodes the radio lines on workers; ends with every clip, for an output to copy.</summary>
    public static Task<IReadOnlyList<AudioClip>> PrepareSounds() => GameSounds.PrepareInBackground();

    /// <summary>The game's own icon, <paramref name="size"/> pixels square: the window's icon and the desktop's.</summary>
    public static Brasshelm.Platform.UI.Picture AppIcon(int size) =>
        Brasshelm.Platform.UI.Painter.PaintedSquare(size, Looks.GameIcons.App, "brasshelm");

    /// <summary>The text font's file, or null when it is not in the build.</summary>
    public static byte[]? TextFont() => GameFonts.Text();

    /// <summary>The host's fullscreen key, which no action of the game may take.</summary>
    public static Key FullscreenKey => KeyBindings.Fullscreen;

    /// <summary>The screenshot key as the player has bound it.</summary>
    public static Key ScreenshotKey => KeyBindings.Get(GameAction.Screenshot);

    /// <summary>The host toggled fullscreen by its own key: the stored setting follows.</summary>
    public static void FollowHostFullscreen() => PlayerSettings.FollowHostFullscreen();

    /// <summary>Whether the engine's scene is a mission.</summary>
    public static bool InMission(Engine engine) => engine.Scenes.ActiveSceneName == MissionScene.Name;

    /// <summary>Whether a mission is in play: its start panel gone and nothing paused or ended.</summary>
    public static bool MissionUnderway(Engine engine) =>
        engine.Service<MissionState>().Mode == MissionMode.Playing && engine.FindScript<game_starter>(includeInactive: true) is { once_called: true };

    /// <summary>Whether the golden bullet's camera is on (from the shot until it is back at the player).</summary>
    public static bool KillCameraOn(Engine engine) => engine.Service<MissionState>().is_golden_bullet;

    /// <summary>Whether the mission has shown its result.</summary>
    public static bool MissionEnded(Engine engine) => engine.Service<MissionState>().Mode == MissionMode.Result;

    /// <summary>The game's fields of the summary line printed on quit.</summary>
    public static string Summary(Engine engine) => GameSetup.Summary(engine);

    /// <summary>Registers the render bench's fixed heavy scene, made of the game's looks; returns its name.</summary>
    public static string RegisterBenchScene(Engine engine)
    {
        engine.Scenes.Register(BenchScene.Name, BenchScene.Build);
        return BenchScene.Name;
    }

    /// <summary>Who moves in the bench's scene, for its report: "30 soldiers, 2 helicopters, 2 humvees".</summary>
    public static string BenchSceneCast => $"{BenchScene.Soldiers} soldiers, {BenchScene.Helicopters} helicopters, {BenchScene.Humvees} humvees";
}
