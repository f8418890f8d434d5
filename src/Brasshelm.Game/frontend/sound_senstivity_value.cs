using Brasshelm.Game.Stored;
namespace Brasshelm.Game.Frontend;

/// <summary>The sound-effect volume slider ("sound_value").</summary>
public class sound_senstivity_value : VolumeSlider
{
    protected override string Key => StoredKeys.sound_value;
}
