using Brasshelm.Game.Frontend;

namespace Brasshelm.Game;

public sealed partial class MissionState
{
    /// <summary>The surviving language manager.</summary>
    public Language_Changer_Manager? language_manager;
    /// <summary>A language manager has already been kept.</summary>
    public bool language_manager_created;
}
