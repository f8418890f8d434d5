using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Frontend;

/// <summary>A volume slider: the stored volume (0..1) shown on the slider; storing it is what the volume followers hear.</summary>
public abstract class VolumeSlider : Script
{
    public UiSlider? sen_slider;

    /// <summary>The stored volume's key.</summary>
    protected abstract string Key { get; }

    protected override void Start() => set_value();
    protected override void OnEnable() => set_value();

    public void set_value()
    {
        float v;
        if (Prefs.HasKey(Key)) v = Prefs.GetFloat(Key);
        else
        {
            Prefs.SetFloat(Key, 0.5f);
            v = 0.5f;
        }
        if (sen_slider != null) sen_slider.Value = v;
    }

    public void on_slider_change()
    {
        if (sen_slider == null) return;
        Prefs.SetFloat(Key, Math.Clamp(sen_slider.Value, 0f, 1f));
        set_value();
    }
}
