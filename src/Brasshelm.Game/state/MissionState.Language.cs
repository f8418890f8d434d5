
namespace Brasshelm.Game;

public sealed partial class MissionState
{
    /// <summary>The surviving language manager (a Language_Changer_Manager; read through its Instance).</summary>
    public Platform.Script? language_manager;
    /// <summary>A language manager has already been kept.</summary>
    public bool language_manager_created;
}
