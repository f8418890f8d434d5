/*
 * Rotates an ad through lists filled in the scene: enabling starts a routine that writes the
 * picture, name and package id of one random index, and a press on the link opens the store page
 * of the id last written.
 */
using System.Collections;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Promo;

/// <summary>A house ad of the scene's own games only (no feed): a new one every 2 s.</summary>
public class custom_ad_static : Script
{
    public SceneObject? icon;
    public UiText? game_name;
    public List<Picture?> game_images = new();
    public List<string> game_names = new();
    /// <summary>Package identifiers, not links.</summary>
    public List<string> games_links = new();
    public string pkg_id = "";

    protected override void OnEnable() => StartRoutine(cycle());
    protected override void OnDisable() => StopAllRoutines();

    private IEnumerator cycle()
    {
        // The picture list alone decides whether the loop runs and how far the draw reaches: with
        // 3 pictures rand is 0, 1 or 2. The other two lists are read at the same index, and a null
        // there becomes an empty string.
        while (game_images.Count > 0)
        {
            int rand = Rand.Range(0, game_images.Count);
            var image = icon?.GetScript<UiImage>();
            if (image != null) image.Picture = game_images[rand];
            if (game_name != null) game_name.Text = HouseAdRules.At(game_names, rand) ?? "";
            pkg_id = HouseAdRules.At(games_links, rand) ?? "";
            yield return new WaitSeconds(2f);
        }
    }

    public void open_link() => Device.OpenUrl(open_adv_games.google_play_page(pkg_id));
    public void open_sponsored_link() => Device.OpenUrl(HouseAdRules.Settings.AdNetworkPrivacyLink);
}
