using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.Hosting;

namespace Brasshelm.Game.Scenes;

/// <summary>How one headless level played by the built-in player ended.</summary>
public sealed record LevelOutcome(int Level, string Result, int Frames, float GameTime, int SoldiersKilled,
    int HelisDestroyed, int HumveesDestroyed, int ScriptFaults, IReadOnlyList<string> Errors);

/// <summary>
/// Plays one level headless from its start panel to its result panel with the built-in player, as
/// `--headless --level N --autoplay --seed S` does. Used by the whole-level tests and the campaign table.
/// </summary>
public static class LevelRun
{
    /// <summary>Ten minutes of play at 60 frames a second.</summary>
    public const int DefaultMaxFrames = 60 * 600;

    /// <param name="settings">the store to play on (a real one keeps progress across levels); a fresh in-memory one if null</param>
    /// <param name="difficulty">written to the store before the level loads, whatever it holds; null plays what is stored</param>
    /// <param name="stress">the enemies this many times over (<see cref="GameOptions.Stress"/>)</param>
    public static LevelOutcome Play(int level, int seed = 1, int maxFrames = DefaultMaxFrames, Platform.Settings.SettingsStore? settings = null,
        Stored.Difficulty? difficulty = null, int stress = 1)
    {
        var options = new GameOptions { Level = level, Autoplay = true, Stress = stress };
        var errors = new List<string>();
        using var capture = new LogCapture();
        using var e = new Engine(new SeededRandom(seed), settings);
        GameSetup.Configure(e, options);
        if (difficulty is { } d) e.Settings.SetString(Stored.StoredKeys.difficulty, Stored.Difficulties.Word(d));
        e.Scenes.LoadSceneNow(GameSetup.FirstScene(options));
        int frames = new HeadlessHost(e).Run(maxFrames, null, () => InGameGUI.Mode == MissionMode.Result);
        var gui = e.FindScript<InGameGUI>(includeInactive: true);
        string result = gui is { is_game_ended: true } ? (gui.game_status ? "won" : "lost") : "none";
        errors.AddRange(capture.Errors);
        return new LevelOutcome(level, result, frames, e.Time.GameTime, GameManager.soldier_killed,
            GameManager.heli_destroyed, GameManager.humvee_destroyed, e.FaultCount, errors);
    }
}
