using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Frontend;

/// <summary>
/// The picture of a mute toggle: <see cref="image_1"/> while its sound is on, <see cref="image_2"/> while
/// muted. "sprite_swap" redraws it from the music state, "sprite_swap2" from the sound state. Before
/// its first frame each button shows its own setting, named by <see cref="setting"/> (the music button
/// the music state, the sound button the sound state).
/// </summary>
public class sprite_switch : Script
{
    public Picture? image_1;
    public Picture? image_2;
    public UiImage? image_com;
    /// <summary>Not used.</summary>
    public object? spriteRenderer;
    /// <summary>The stored setting this button shows: "Music" or "Sound".</summary>
    public string setting = StoredKeys.Music;

    protected override void Start()
    {
        if (setting == StoredKeys.Sound) sprite_swap2();
        else sprite_swap();
    }

    public void sprite_swap() => Show(StoredKeys.Music);

    public void sprite_swap2() => Show(StoredKeys.Sound);

    private void Show(string key)
    {
        if (image_com == null) return;
        image_com.Picture = Prefs.GetString(key) == "yes" ? image_2 : image_1;
    }
}
