namespace Brasshelm.Game;

/// <summary>
/// The values of <see cref="InGameGUI.Mode"/>. The mode stays a plain number, as the scripts and the
/// quit summary ("mode=0") know it; code names the numbers through these constants. (Not PlayMode:
/// the animation has an enum of that name.)
/// </summary>
public static class MissionMode
{
    /// <summary>Behind the start panel, before the mission starts.</summary>
    public const int Waiting = -1;
    public const int Playing = 0;
    public const int Paused = 1;
    /// <summary>A result panel (won or lost) is up.</summary>
    public const int Result = 2;
}
