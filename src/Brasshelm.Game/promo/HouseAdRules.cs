using Brasshelm.Game.Content;
using Brasshelm.Platform;
using Brasshelm.Platform.Text;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Promo;

/// <summary>What every house ad needs: the feed, whether the device is online, and the own-package test.</summary>
public static class HouseAdRules
{
    public static FeedSettings Settings => MissionState.Current.feed_settings ?? FeedSettings.Default;

    /// <summary>The feed on the persistent object tagged "ads_obj", when there is one.</summary>
    public static Get_Data_From_Server? Feed() => SceneObject.FindWithTag(Tags.AdsObj)?.GetScript<Get_Data_From_Server>();

    public static bool online => Get_Data_From_Server.is_online(Settings);

    /// <summary>A store link is the game's own when its second piece split at "=" is the game's package identifier.</summary>
    public static bool is_own_package(string link, string my_package_id)
    {
        var pieces = link.Split('=', StringSplitOptions.RemoveEmptyEntries);
        return pieces.Length > 1 && pieces[1] == my_package_id;
    }

    /// <summary>
    /// Copies the feed's games 1 to 5 whose icons and links have arrived into a house ad's lists,
    /// skipping the game's own; the lists keep their editor entries where the feed has nothing (a
    /// game without a link would be shown with nothing to open).
    /// </summary>
    public static void copy_feed_games(Get_Data_From_Server? feed, List<Picture?> images, List<string> links, List<string> names)
    {
        if (feed == null) return;
        for (int i = 1; i <= 5; i++)
        {
            if (i >= feed.native_images.Count || feed.native_images[i] == null) continue;
            string link = i < feed.native_links.Count ? feed.native_links[i] : "";
            if (link.Length == 0 || is_own_package(link, feed.my_package_id)) continue;
            Set(images, i, feed.native_images[i]);
            Set(links, i, link);
            Set(names, i, i < feed.native_names.Count ? feed.native_names[i] : "");
        }
    }

    /// <summary>The name of a house ad's own entry (one the feed has not filled), shown in the interface language.</summary>
    public const string PlaceholderName = "MORE GAMES";

    /// <summary>Shows a game's name on a house ad: a feed name as it is, the placeholder translated.</summary>
    public static void ShowName(UiText label, string? name)
    {
        var l = Localizer.Of(label.Engine);
        bool placeholder = name == PlaceholderName;
        label.Text = placeholder ? l.Translate(PlaceholderName, PlaceholderName) : name ?? "";
        label.RightToLeft = placeholder && l.RightToLeft;
    }

    internal static void Set<T>(List<T> list, int i, T value)
    {
        while (list.Count <= i) list.Add(default!);
        list[i] = value;
    }

    internal static T? At<T>(List<T> list, int i) => i >= 0 && i < list.Count ? list[i] : default;
}
