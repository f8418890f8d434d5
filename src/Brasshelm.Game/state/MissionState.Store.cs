namespace Brasshelm.Game;

public sealed partial class MissionState
{
    // weapon_selection: a run-wide flag kept for its name; nothing in the game sets it.
    public bool is_weapon_selection;
}
