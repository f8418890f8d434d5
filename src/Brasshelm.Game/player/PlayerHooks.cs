namespace Brasshelm.Game.Player;

/// <summary>
/// Entry points of subsystems the player's scripts read from outside: the sound settings' mute
/// flag (null: the sound switches of <see cref="Audio.GameManager1"/> decide).
/// </summary>
public static class PlayerHooks
{
    /// <summary>Whether the player has muted the game's sounds.</summary>
    public static Func<bool>? is_sound_mute { get => MissionState.Current.is_sound_mute; set => MissionState.Current.is_sound_mute = value; }

    internal static bool SoundMuted => is_sound_mute?.Invoke() ?? Audio.GameManager1.isSoundMute;
}
