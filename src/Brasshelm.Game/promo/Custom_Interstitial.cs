using Brasshelm.Platform;
using Brasshelm.Platform.Ads;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Promo;

/// <summary>
/// The house-ad interstitial: a full-screen picture of one of the maker's games with a countdown,
/// a close and an open button. Shown whenever the ad service has no network interstitial ready
/// (and the device is online) and on every second mission start. Slot 0 is the built-in picture.
/// </summary>
public class Custom_Interstitial : Script
{
    public SceneObject? TimerImageObj;
    public UiRawImage? inst_bg;
    public List<Picture?> inst_images = new();
    public List<string> links = new();
    public Get_Data_From_Server? server_obj;
    public int random_number_for_links;

    public static bool custom_ins_started { get => MissionState.Current.custom_ins_started; set => MissionState.Current.custom_ins_started = value; }

    private Action? _hook;

    private void ShowPicture(bool on) => inst_bg?.Obj.SetActive(on);

    protected override void OnCreate()
    {
        custom_ins_started = false;
        ShowPicture(false);
    }

    protected override void Start()
    {
        random_number_for_links = Get_Data_From_Server.inst_random_no;
        ShowPicture(false);
        server_obj = HouseAdRules.Feed();
    }

    protected override void OnEnable()
    {
        server_obj = HouseAdRules.Feed();
        _hook ??= Show_Custom_Interstitial;
        AdService.Current.On_Show_Custom_Interstitial.Add(_hook);
    }

    protected override void OnDisable()
    {
        if (_hook != null) AdService.Current.On_Show_Custom_Interstitial.Remove(_hook);
    }

    public void Show_Custom_Interstitial()
    {
        if (!HouseAdRules.online) { ShowPicture(false); return; }
        TimerImageObj?.SetActive(true);
        server_obj ??= HouseAdRules.Feed();
        int k = Get_Data_From_Server.inst_counter == 5 ? Rand.Range(1, 5) : Get_Data_From_Server.inst_counter;
        if (server_obj != null)
        {
            string link = server_obj.get_inst_link(k);
            var picture = server_obj.get_inst_image(k);
            if (link.Length > 0 && picture != null && !HouseAdRules.is_own_package(link, server_obj.my_package_id))
            {
                HouseAdRules.Set(links, k, link);
                HouseAdRules.Set(inst_images, k, picture);
            }
            server_obj.GetScript<IAdCounter>()?.Push_Ad_Data("home");
        }
        // A slot the scene left without a picture shows the built-in one of slot 0 (with its link).
        if (HouseAdRules.At(inst_images, k) == null) k = 0;
        random_number_for_links = k;
        custom_ins_started = true;
        AdService.Current.HideBanner();
        if (inst_bg != null) inst_bg.Texture = HouseAdRules.At(inst_images, k);
        ShowPicture(true);
    }

    public void open_game()
    {
        Device.OpenUrl(HouseAdRules.At(links, random_number_for_links));
        close_btn();
    }

    public void open_privacy()
    {
        Device.OpenUrl(HouseAdRules.Settings.AdNetworkPrivacyLink);
        close_btn();
    }

    public void UI_Close_btn()
    {
        custom_ins_started = false;
        AdService.Current.ShowBanner();
        close_btn();
    }

    public void close_btn() => ShowPicture(false);
}
