namespace Brasshelm.Game.Frontend;

/// <summary>Where this run's demos are kept (the data folder's demos/), for the Replays panel; none without a data folder.</summary>
public sealed class ReplayShelf
{
    public string? Folder { get; set; }
}
