namespace Brasshelm.Game;

// The front end's run-wide state, read through preloadingscene.ignore_country and main_menu_1.mission_no.
public sealed partial class MissionState
{
    /// <summary>Copy of the start-up scene's can_ignour_country, made before the first frame.</summary>
    public bool ignore_country;

    /// <summary>The chosen mission, 0 … 2; kept across scene loads.</summary>
    public int mission_no;
}
