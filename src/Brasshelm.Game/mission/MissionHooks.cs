namespace Brasshelm.Game.Mission;

/// <summary>
/// Entry points of subsystems that plug into the mission from outside it: the language manager.
/// Null until its subsystem sets it (in GameSetup.Configure); each engine starts with none; a null
/// one is skipped.
/// </summary>
public static class MissionHooks
{
    /// <summary>The language manager's translation of a term.</summary>
    public static Func<string, string>? get_text { get => MissionState.Current.get_text; set => MissionState.Current.get_text = value; }
}
