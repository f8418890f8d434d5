namespace Brasshelm.Game;

// The player's run-wide flags, read through Gun.Zooming, Gun.flag_alarmed, MouseLook.sensitivity,
// and golden_effect_controller.is_golden_bullet.
public sealed partial class MissionState
{
    /// <summary>The scope is up (shared by every rifle).</summary>
    public bool Zooming;
    /// <summary>The enemy has been alerted by a hit.</summary>
    public bool flag_alarmed;
    /// <summary>The player's aim sensitivity (the settings page writes it from "sen_value").</summary>
    public float sensitivity = 1f;
    /// <summary>A golden-bullet sequence is running.</summary>
    public bool is_golden_bullet;
    /// <summary>Golden bullets that reached their end in this run (the kill recorder marks the frame of each impact).</summary>
    public int golden_hits;
}
