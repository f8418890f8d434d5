using Brasshelm.Platform;

namespace Brasshelm.Game;

// The front end's run-wide state, read through preloadingscene.ignore_country, main_menu_1.mission_no
// and the front end's hooks of MissionHooks.
public sealed partial class MissionState
{
    /// <summary>Copy of the start-up scene's can_ignour_country, made before the first frame.</summary>
    public bool ignore_country;

    /// <summary>The chosen mission, 0 … 2; kept across scene loads.</summary>
    public int mission_no;

    // hooks of the ad package and the links the menus use
    public Func<string>? more_games_link2;
    public Func<string>? privacy_link;
    public Action<bool>? ad_set_consent;
    public Func<bool>? ad_consent_recorded;
    public Action? ad_initialize;
    public Action<SceneObject, int>? check_for_release;
}
