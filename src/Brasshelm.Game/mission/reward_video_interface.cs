using System.Globalization;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Ads;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Mission;

/// <summary>
/// A button that offers a rewarded video: doubled coins after a mission, or free coins. It is shown
/// only while a video is available, on the desktop as on phones, so it never does nothing.
/// </summary>
public class reward_video_interface : Script
{
    public bool is_double_coins;
    public bool is_any_panel_to_enable;
    public bool random_coins_or_not;
    public int how_much_coins_to_give = 10;
    public int random_range_start = 0, random_range_end = 10;
    public SceneObject? panel_to_enable_for_reward;
    public UiText? coins_text;
    public InGameGUI? ingameGUI_script;

    protected override void OnEnable() => show_if_available();
    protected override void Start() => show_if_available();

    private void show_if_available() => Obj.SetActive(AdService.Current.IsRewardedVideoAvailable());

    public void double_coins_pressed() => AdService.Current.ShowRewardedVideo(CompleteMethod);

    public void CompleteMethod(bool completed, string advertiser)
    {
        if (!completed) return;
        if (is_double_coins)
        {
            ingameGUI_script = SceneObject.FindWithTag(Tags.InGameGui)?.GetScript<InGameGUI>();
            ingameGUI_script?.reward_video_add_coins();
            Obj.SetActive(false);
        }
        else if (is_any_panel_to_enable)
        {
            panel_to_enable_for_reward?.SetActive(true);
            int coins = random_coins_or_not ? Rand.Range(random_range_start, random_range_end) : how_much_coins_to_give;
            if (coins_text != null) coins_text.Text = coins.ToString(CultureInfo.InvariantCulture);
            Prefs.AddInt(StoredKeys.total_coins, coins);
        }
    }

    public void panel_close_button()
    {
        Obj.SetActive(false);
        panel_to_enable_for_reward?.SetActive(false);
    }
}
