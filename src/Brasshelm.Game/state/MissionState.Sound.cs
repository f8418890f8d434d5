namespace Brasshelm.Game;

public sealed partial class MissionState
{
    // GameManager1: the sound switches every sound-making script consults, and the
    // front end's flag that opens the level selection after a mission's Next.
    public bool isMusicMute;
    public bool isSoundMute;
    public bool make_weapon_selection;
}
