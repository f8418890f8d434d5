namespace Brasshelm.Game;

public sealed partial class MissionState
{
    // GameManager1: the sound switches and volumes every sound-making script consults, and the
    // front end's flag that opens the level selection after a mission's Next.
    public bool isMusicMute;
    public bool isSoundMute;
    public float music_volume;
    public float sound_volume;
    public bool make_weapon_selection;
}
