using Brasshelm.Game;

namespace Brasshelm.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
public sealed class RunOptions
{
    public string? DataDir { get; set; }
    public bool Dev { get; set; }
    public int? Seed { get; set; }
    public bool Headless { get; set; }
    public int? Level { get; set; }
    public string? Scene { get; set; }
    /// <summary>The menu panel to open, one of the game's <see cref="GameEntry.Panels"/>.</summary>
    public string? Panel { get; set; }
    public bool Autoplay { get; set; }
    public int? Frames { get; set; }
    public float? Seconds { get; set; }
    public string? Screenshot { get; set; }
    public bool BenchRender { get; set; }
    /// <summary>A demo file to play instead of a game.</summary>
    public string? Replay { get; set; }
    /// <summary>Play a demo from another version or other content all the same.</summary>
    public bool Force { get; set; }
    public bool BenchKill { get; set; }
    /// <summary>The enemies this many times over, for benchmarks and soak runs; never stored.</summary>
    public int Stress { get; set; } = 1;
    public bool Help { get; set; }
    public bool Version { get; set; }

    /// <summary>The game's part of these options, through its entry.</summary>
    public GameEntry Game() => new(Level, Scene, Panel, Autoplay, Dev, DataDir, DesktopLocale.Current(), stress: Stress);
}
