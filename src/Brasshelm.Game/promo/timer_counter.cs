using System.Globalization;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Promo;

/// <summary>
/// The house interstitial's countdown: a shrinking fill and the seconds left, on real time (so it
/// also runs while the game is frozen); hides itself at the end and starts over when shown again.
/// </summary>
public class timer_counter : Script
{
    public float total_time = 5f;
    public float end_time, init_time, time_change_at, max_time;
    public UiImage? filling_image;
    public UiText? counter_text;

    protected override void OnEnable()
    {
        max_time = total_time;
        init_time = Clock.RealTime;
        end_time = init_time + total_time;
        time_change_at = total_time - 1f;
        filling_image = GetScript<UiImage>();
    }

    protected override void Update()
    {
        if (total_time <= 0f)
        {
            Obj.SetActive(false);
            total_time = max_time;
            return;
        }
        total_time = end_time - Clock.RealTime;
        if (filling_image != null) filling_image.FillAmount = max_time > 0f ? Math.Clamp(total_time / max_time, 0f, 1f) : 0f;
        if (counter_text != null) counter_text.Text = (total_time % 60f).ToString("0", CultureInfo.InvariantCulture);
    }

    protected override void OnDisable() => total_time = max_time;
    protected override void OnDestroy() => total_time = max_time;
}
