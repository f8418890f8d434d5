/*
 * Keeps the stored look sensitivity, the slider and MouseLook.sensitivity in step: set_value
 * copies the stored number to the other two, and a slider move is stored first, then goes through
 * that same copy.
 */
using Brasshelm.Game.Player;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Frontend;

/// <summary>The look-sensitivity slider: its range 0..1 shows half the stored sensitivity (0.1..2.0).</summary>
public class sensitivity_value : Script
{
    public UiSlider? sen_slider;

    protected override void Start() => set_value();
    protected override void OnEnable() => set_value();

    public void set_value()
    {
        float s;
        if (Prefs.HasKey(StoredKeys.sen_value)) s = Prefs.GetFloat(StoredKeys.sen_value);
        else
        {
            Prefs.SetFloat(StoredKeys.sen_value, 1f);
            s = 1f;
        }
        if (sen_slider != null) sen_slider.Value = s * 0.5f;
        MouseLook.sensitivity = s;
    }

    public void on_slider_change()
    {
        if (sen_slider == null) return;
        // The floor keeps the sensitivity above zero: a slider at 0 stores 0.1, and set_value then
        // moves the handle to 0.05; 0.75 stores 1.5.
        Prefs.SetFloat(StoredKeys.sen_value, Math.Clamp(sen_slider.Value * 2f, 0.1f, 2f));
        set_value();
    }
}
