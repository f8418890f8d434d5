namespace Brasshelm.Game.Scenes;

/// <summary>What a start asks of the game: a direct start, a scene or a menu panel, the built-in player, the data folder.</summary>
public sealed class GameOptions
{
    /// <summary>The data folder in use (for the analytics file and the feed's override file); none keeps nothing on disk.</summary>
    public string? DataDir { get; set; }
    /// <summary>A development build: missing terms show "Undefined".</summary>
    public bool Dev { get; set; }
    /// <summary>Straight to this mission level (1 to <see cref="Content.MissionContent.LevelCount"/>).</summary>
    public int? Level { get; set; }
    /// <summary>A named scene to open first.</summary>
    public string? Scene { get; set; }
    /// <summary>The menu panel to go to, one of <see cref="GameEntry.Panels"/>.</summary>
    public string? Panel { get; set; }
    /// <summary>The built-in player plays (from the start when no level, scene or panel is given).</summary>
    public bool Autoplay { get; set; }
    /// <summary>The built-in player goes on after the result even on a direct start (a replay of a mission it played from the start).</summary>
    public bool PlayOn { get; set; }
    /// <summary>The desktop's locale (as LC_ALL, LC_MESSAGES or LANG give it, "ar_EG.UTF-8"): the interface language while none is on record.</summary>
    public string? Locale { get; set; }
    /// <summary>Stress for benchmarks and soak runs: every wave's soldiers, the first enemies but the barrels, and the vehicles, this many times over (1 plays the game as it is). Never stored.</summary>
    public int Stress { get; set; } = 1;
    /// <summary>The most <see cref="Stress"/> may be.</summary>
    public const int MaxStress = 20;
}
