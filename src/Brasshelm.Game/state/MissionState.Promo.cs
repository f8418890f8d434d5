using Brasshelm.Game.Content;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game;

public sealed partial class MissionState
{
    // The feed's build settings for this engine (the content file, maybe with the data folder's override).
    public FeedSettings? feed_settings;
    // The feed server's last request failed for want of a connection (so the device counts as offline).
    public bool feed_connection_failed;

    // read_date
    public bool dev_release;

    // BannerManager
    public Platform.SceneObject? banner_manager_go;
    public Platform.Script? banner_manager_instance;
    public readonly List<Action> On_Show_Custom_Banner = new();
    public readonly List<Action> On_Hide_Custom_Banner = new();

    // Get_Data_From_Server
    public int inst_random_no, inst_counter, native_random_no, native_counter;

    // Custom_Interstitial
    public bool custom_ins_started;

    // links
    public string rate_us_link = "";
    public string more_games_link = "";
    public string? more_games_link1;
    public string? privacy_link;

    // rate_us_panel
    public bool is_rate_us;

    // the pictures the house ads fall back on before the feed has any (made once per engine)
    public Picture? house_ad_placeholder;
}
