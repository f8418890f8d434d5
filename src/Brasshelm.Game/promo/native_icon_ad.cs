/*
 * Draws a random slot into rand every 3 s while the button is enabled and shows that game's
 * picture and name. Each OnEnable copies the feed's games over the lists before starting cycle,
 * and open_link reads rand for the link to open.
 */
using System.Collections;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Promo;

/// <summary>An icon button that shows one of the maker's games every 3 s and opens its store page.</summary>
public class native_icon_ad : Script
{
    public UiRawImage? icon;
    public UiText? game_name;
    public List<Picture?> game_images = new();
    public List<string> game_names = new();
    public List<string> games_links = new();
    public Get_Data_From_Server? server_script;
    public int rand;

    protected override void OnEnable()
    {
        // Offline the button switches itself off and is tested again only when re-enabled;
        // development builds carry on.
        if (!HouseAdRules.online && !Device.IsDevelopmentBuild) { Obj.SetActive(false); return; }
        server_script = HouseAdRules.Feed();
        HouseAdRules.copy_feed_games(server_script, game_images, games_links, game_names);
        StartRoutine(cycle());
    }

    /// <summary>
    /// Each enabling starts a new cycle, so the old one ends here.
    /// </summary>
    protected override void OnDisable() => StopAllRoutines();

    private IEnumerator cycle()
    {
        while (true)
        {
            rand = Rand.Range(1, 6);
            // Both are needed: with one missing neither changes, though rand still moves on.
            if (icon != null && game_name != null)
            {
                icon.Texture = HouseAdRules.At(game_images, rand);
                HouseAdRules.ShowName(game_name, HouseAdRules.At(game_names, rand));
            }
            else if (Device.IsDevelopmentBuild) Log.Error("Icon or game name " + Obj.Name + " is not assigned");
            yield return new WaitSeconds(3f);
        }
    }

    public void open_link() => Device.OpenUrl(HouseAdRules.At(games_links, rand));
    public void open_sponsored_link() => Device.OpenUrl(HouseAdRules.Settings.AdNetworkPrivacyLink);
}
