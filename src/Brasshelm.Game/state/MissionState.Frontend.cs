namespace Brasshelm.Game;

// The front end's run-wide flags, read through preloadingscene.ignore_country.
public sealed partial class MissionState
{
    /// <summary>Copy of the start-up scene's can_ignour_country, made before the first frame.</summary>
    public bool ignore_country;
}
