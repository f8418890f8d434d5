using Brasshelm.Game.Stored;
using Brasshelm.Platform;

namespace Brasshelm.Game.Audio;

/// <summary>
/// The run-wide sound switches: mute flags read from the stored "Music" and "Sound" whenever this
/// script is created (each scene that has one). Whoever flips a flag sets it before storing the
/// switch, so the volume followers, told of the stored change, see the new flag.
/// </summary>
public class GameManager1 : Script
{
    public static bool isMusicMute { get => MissionState.Current.isMusicMute; set => MissionState.Current.isMusicMute = value; }
    public static bool isSoundMute { get => MissionState.Current.isSoundMute; set => MissionState.Current.isSoundMute = value; }
    /// <summary>Set by the success panel's Next: the main menu then opens on the level selection.</summary>
    public static bool make_weapon_selection { get => MissionState.Current.make_weapon_selection; set => MissionState.Current.make_weapon_selection = value; }

    protected override void OnCreate()
    {
        isMusicMute = Prefs.GetString(StoredKeys.Music, "no") == "yes";
        isSoundMute = Prefs.GetString(StoredKeys.Sound, "no") == "yes";
    }
}
