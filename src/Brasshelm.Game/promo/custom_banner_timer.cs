/*
 * Cycles the maker's games on the banner strip when the device is online. OnEnable joins the
 * BannerManager's show and hide lists and sets the strip by the ad service's present state; after
 * that the two lists drive on_btn_banner and close_btn_banner. One routine draws a slot into rand
 * every 3 s, and open_link reads the same rand, so a press opens the game on view.
 */
using System.Collections;
using Brasshelm.Platform;
using Brasshelm.Platform.Ads;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Promo;

/// <summary>
/// The house-ad banner: a strip along the bottom that shows one of the maker's games every 3 s,
/// put up by the banner manager until a network banner arrives. The script sits on a holder that
/// stays active; <see cref="banner_obj"/> is the strip it shows and hides.
/// </summary>
public class custom_banner_timer : Script
{
    public SceneObject? banner_obj;
    public UiRawImage? icon;
    public UiText? game_name;
    public List<Picture?> game_images = new();
    public List<string> game_names = new();
    public List<string> games_links = new();
    public int rand;
    public Get_Data_From_Server? server_script;

    private Routine? _cycling;
    private Action? _show, _hide;

    protected override void OnCreate()
    {
        Tag = Tags.CustomBannerTimer;
        on_btn_banner();
    }

    protected override void OnEnable()
    {
        server_script = HouseAdRules.Feed();
        // Kept in fields so that OnDisable takes out the same delegates that went in.
        _hide ??= close_btn_banner;
        _show ??= on_btn_banner;
        BannerManager.On_Hide_Custom_Banner.Add(_hide);
        BannerManager.On_Show_Custom_Banner.Add(_show);
        // Show and hide calls made while this was disabled did not reach it, so the state is read
        // afresh.
        if (AdService.Current.isBannerOnScreen) close_btn_banner();
        else on_btn_banner();
    }

    protected override void OnDisable()
    {
        if (_hide != null) BannerManager.On_Hide_Custom_Banner.Remove(_hide);
        if (_show != null) BannerManager.On_Show_Custom_Banner.Remove(_show);
    }

    protected override void Start()
    {
        if (!HouseAdRules.online) { close_btn_banner(); return; }
        server_script = HouseAdRules.Feed();
        HouseAdRules.copy_feed_games(server_script, game_images, games_links, game_names);
    }

    public void on_btn_banner()
    {
        // OnCreate and OnEnable both come here; without this stop two loops would run and
        // overwrite each other's rand.
        stop_cycling();
        if (!HouseAdRules.online) { banner_obj?.SetActive(false); return; }
        rand = Rand.Range(1, 6);
        _cycling = StartRoutine(assign_random_game());
    }

    public void close_btn_banner()
    {
        stop_cycling();
        banner_obj?.SetActive(false);
    }

    private void stop_cycling()
    {
        StopRoutine(_cycling);
        _cycling = null;
    }

    public IEnumerator assign_random_game()
    {
        while (true)
        {
            if (banner_obj == null)
            {
                if (Device.IsDevelopmentBuild) Log.Error("Banner obj not assigned");
            }
            else banner_obj.SetActive(true);
            rand = Rand.Range(1, 6);
            // A slot past the end of a list gives null: with three entries and rand 4 the picture
            // is cleared and the name is empty.
            if (icon != null) icon.Texture = HouseAdRules.At(game_images, rand);
            if (game_name != null) HouseAdRules.ShowName(game_name, HouseAdRules.At(game_names, rand));
            yield return new WaitSeconds(3f);
        }
    }

    public void open_link() => Device.OpenUrl(HouseAdRules.At(games_links, rand));
}
