using Brasshelm.Platform;

namespace Brasshelm.Game;

/// <summary>
/// The game's run-wide state (mission counters, play mode, flags, the chosen mission, mute flags):
/// one object per engine, so a fresh engine starts fresh and engines on different threads never
/// share it. The scripts' static names (for example <c>GameManager.level_no</c>) forward here.
/// The class is partial: each subsystem keeps its fields in a file of its own beside this one.
/// </summary>
public sealed partial class MissionState
{
    /// <summary>The state of the engine current on this thread.</summary>
    public static MissionState Current => Engine.Current.Service<MissionState>();
}
