using Brasshelm.Game.Stored;
namespace Brasshelm.Game.Frontend;

/// <summary>The music volume slider ("music_value").</summary>
public class music_senstivity_value : VolumeSlider
{
    protected override string Key => StoredKeys.music_value;
}
