using System.Collections;
using Brasshelm.Game.Content;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;
using Brasshelm.Platform.Web;

namespace Brasshelm.Game.Promo;

/// <summary>
/// The cross-promotion feed: downloads, once per run and piece by piece, the interstitial pictures
/// and their store links, the maker's other games (icon, name, link) and the top-new-games links,
/// and looks up the player's country. Sits on the persistent object tagged "ads_obj". Every request
/// goes through the capped web client; every list entry stays empty until its download arrives.
/// </summary>
public class Get_Data_From_Server : Script
{
    public screen_type screen_type_is;
    public account_type account_nature_is;
    public account account_is;
    public string account_name_is = "";
    public string my_package_id = "";
    public int how_many_inst_games_have_to_fetch = 4;
    public int total_inst_ads = 8;
    public int dummy_inst_var;
    public string inst_images_account_string = "";
    public string inst_links_account_string = "";
    public List<Picture?> Inst_images = new();
    public List<string> inst_links = new();
    public List<string> top_new_games_links = new();
    public int total_native_ads = 5;
    public List<string> native_game_id = new();
    public List<string> native_game_id_part1 = new();
    public List<string> native_game_id_part2 = new();
    public List<string> native_links = new();
    public List<string> native_names = new();
    public List<Picture?> native_images = new();
    public string native_links_account_string = "";
    public string native_images_account_string = "";

    /// <summary>The build settings the addresses come from (the editor's choice).</summary>
    public FeedSettings settings = FeedSettings.Default;

    public static int inst_random_no { get => MissionState.Current.inst_random_no; set => MissionState.Current.inst_random_no = value; }
    public static int inst_counter { get => MissionState.Current.inst_counter; set => MissionState.Current.inst_counter = value; }
    public static int native_random_no { get => MissionState.Current.native_random_no; set => MissionState.Current.native_random_no = value; }
    public static int native_counter { get => MissionState.Current.native_counter; set => MissionState.Current.native_counter = value; }

    /// <summary>"Online": a feed server is configured and its last request did not fail for want of a connection.</summary>
    public static bool is_online(FeedSettings s) => s.HasFeed && !MissionState.Current.feed_connection_failed;

    // ---- addresses ----

    private string ServerBase(account_type nature) => nature == account_type.local_account ? settings.RegionalServer : settings.GlobalServer;

    /// <summary>Computes the server addresses from the screen type and the account.</summary>
    public void reassign_string()
    {
        string b = ServerBase(account_nature_is);
        string inst = b.Length == 0 ? "" : b + (screen_type_is == screen_type.landscape ? "inst/" : "potrait/inst/");
        inst_images_account_string = inst;
        inst_links_account_string = inst.Length == 0 ? "" : inst + "inst_links.html";
        if (FeedAccounts.Table.TryGetValue(account_is.ToString(), out var row))
        {
            account_name_is = row.Code;
            account_nature_is = row.Server == "regional" ? account_type.local_account : account_type.global_account;
        }
        string list = account_nature_is == account_type.global_account ? settings.GlobalGamesListBase : settings.RegionalServer;
        native_links_account_string = list.Length == 0 ? "" : list + Uri.EscapeDataString(my_package_id) + "/links.html";
    }

    // ---- start ----

    protected override void OnCreate()
    {
        my_package_id = settings.PackageId;
        Tag = Tags.AdsObj;
        reassign_string();
        Obj.KeepAcrossScenes();

        top_new_games_links = Blank(total_inst_ads + 1);
        Inst_images = new List<Picture?>(new Picture?[how_many_inst_games_have_to_fetch + 1]);
        inst_links = Blank(how_many_inst_games_have_to_fetch + 1);
        native_game_id = Blank(total_native_ads + 1);
        native_game_id_part1 = Blank(total_native_ads + 1);
        native_game_id_part2 = Blank(total_native_ads + 1);
        native_links = Blank(total_native_ads + 1);
        native_names = Blank(total_native_ads + 1);
        native_images = new List<Picture?>(new Picture?[total_native_ads + 1]);

        StartRoutine(DownloadCountryInformation());
        // Without a feed server nothing is fetched; the start number is not drawn either, so a build
        // without a feed makes the same random draws as one without house ads.
        if (!settings.HasFeed) { native_random_no = 1; return; }
        StartRoutine(DownloadNativeGameID());
        StartRoutine(DownloadTopNewGamesLinks());

        inst_random_no = Rand.Range(1, total_inst_ads + 1);
        inst_images_account_string += Number(inst_random_no) + ".jpg";
        StartRoutine(DownloadInstLinks());
        StartRoutine(DownloadInstImage());
        native_random_no = 1;
    }

    protected override void OnDisable() => StopAllRoutines();
    protected override void OnDestroy() => StopAllRoutines();

    private static List<string> Blank(int n) => Enumerable.Repeat("", n).ToList();
    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- requests ----

    /// <summary>A GET of <paramref name="url"/>, or null when nothing is configured to ask.</summary>
    private WebRequest? Get(string url)
    {
        if (!settings.HasFeed || url.Length == 0) return null;
        return WebClient.Get(url, settings.TextLimits);
    }

    /// <summary>A GET of a picture, decoded on the request's worker; null when nothing is configured to ask.</summary>
    private WebRequest? GetPicture(string url, string name)
    {
        if (!settings.HasFeed || url.Length == 0) return null;
        return WebClient.GetPicture(url, name, settings.ImageLimits);
    }

    /// <summary>Notes whether the feed server could be reached, for "online".</summary>
    private static void Note(WebRequest r)
    {
        if (r.Failure == WebFailure.NoConnection) MissionState.Current.feed_connection_failed = true;
        else if (r.Failure is WebFailure.None or WebFailure.Status or WebFailure.TooLarge or WebFailure.TooManyRedirects or WebFailure.BadPicture)
            MissionState.Current.feed_connection_failed = false;
    }

    /// <summary>The text of a finished request (bytes that are not UTF-8 read as U+FFFD, with one log line), or null after one log line saying why not.</summary>
    private string? TextOf(WebRequest r, string what, bool feedServer = true)
    {
        if (feedServer) Note(r);
        if (!r.TryGetText(out string text, out bool badBytes)) { Log.Warn($"feed: {what} not fetched from {r.Url}: {r.Error}"); return null; }
        if (badBytes) Log.Warn($"feed: {what} from {r.Url} has bytes that are not UTF-8; read as U+FFFD");
        return text;
    }

    /// <summary>The picture of a finished request, or null after one log line with the error text.</summary>
    private static Picture? PictureOf(WebRequest r)
    {
        Note(r);
        if (r.Picture == null) { Log.Warn($"feed: {r.Url}: {r.Error}"); return null; }
        return r.Picture;
    }

    // ---- country ----

    public IEnumerator DownloadCountryInformation()
    {
        // No look-up configured: nothing is asked and nothing stored (no look-up failed).
        if (settings.GeoIpHost.Length == 0) yield break;
        var r = WebClient.Get(settings.GeoIpUrl, settings.TextLimits);
        yield return r;
        if (!r.Succeeded)
        {
            Log.Warn($"feed: country look-up failed ({r.Error}); the country is taken as \"Pakistan\"");
            Prefs.SetString(StoredKeys.which_country, "Pakistan");
            yield break;
        }
        string? text = TextOf(r, "country", feedServer: false);
        if (text == null) yield break;
        var pieces = FeedAnswers.CountryPieces(text);
        string? country = FeedAnswers.Country(pieces);
        if (country == null) { Log.Warn($"feed: country answer has {pieces.Length} pieces, fewer than five; nothing stored"); yield break; }
        if (country.Length == 0) { Log.Warn("feed: country answer names no country; nothing stored"); yield break; }
        Prefs.SetString(StoredKeys.which_country, country);
    }

    // ---- interstitial links and pictures ----

    public IEnumerator DownloadInstLinks()
    {
        var r = Get(inst_links_account_string);
        if (r == null) yield break;
        yield return r;
        string? text = TextOf(r, "interstitial links");
        if (text == null) yield break;
        dummy_inst_var = FeedAnswers.FillInstLinks(inst_links, FeedAnswers.LinkPieces(text), inst_random_no - 1, dummy_inst_var, how_many_inst_games_have_to_fetch, total_inst_ads);
    }

    public IEnumerator DownloadInstImage()
    {
        var r = GetPicture(inst_images_account_string, "inst_" + Number(inst_random_no));
        if (r == null) yield break;
        yield return r;
        var picture = PictureOf(r);
        if (picture == null) yield break;
        // Two overlapping checks can bring a picture when every slot is full: it has no slot and is dropped.
        if (inst_counter >= how_many_inst_games_have_to_fetch) { Log.Info($"feed: {r.Url} arrived with every interstitial slot full; dropped"); yield break; }
        inst_counter++;
        Inst_images[inst_counter] = picture;
    }

    /// <summary>Fetches one more interstitial picture (every second mission start).</summary>
    public void check_more_inst_images()
    {
        reassign_string();
        if (inst_counter >= how_many_inst_games_have_to_fetch) return;
        // The account's server may be one this build has no address for: there is nothing to ask.
        if (inst_images_account_string.Length == 0) return;
        inst_random_no = inst_random_no >= total_inst_ads ? 1 : inst_random_no + 1;
        inst_images_account_string += Number(inst_random_no) + ".jpg";
        StartRoutine(DownloadInstImage());
    }

    public string get_inst_link(int temp) => temp >= 0 && temp < inst_links.Count ? inst_links[temp] : "";
    public Picture? get_inst_image(int temp) => temp >= 0 && temp < Inst_images.Count ? Inst_images[temp] : null;

    /// <summary>A random top-new-games link (entries 1 to 8); empty when that entry has not arrived.</summary>
    public string get_me_random_inst_link() =>
        top_new_games_links.Count < 2 ? "" : top_new_games_links[Rand.Range(1, top_new_games_links.Count)];

    public IEnumerator DownloadTopNewGamesLinks()
    {
        var r = Get(inst_links_account_string);
        if (r == null) yield break;
        yield return r;
        string? text = TextOf(r, "top new games");
        if (text == null) yield break;
        FeedAnswers.FillFromOne(top_new_games_links, FeedAnswers.TopGamesPieces(text), total_inst_ads);
    }

    // ---- the maker's games ----

    public IEnumerator DownloadNativeGameID()
    {
        var r = Get(native_links_account_string);
        if (r == null) yield break;
        yield return r;
        string? text = TextOf(r, "games list");
        if (text == null) yield break;
        var pieces = FeedAnswers.LinkPieces(text);
        FeedAnswers.FillFromOne(native_game_id, pieces, total_native_ads);
        if (pieces.Length < total_native_ads) { Log.Warn($"feed: games list has {pieces.Length} entries, fewer than {total_native_ads}; no games fetched"); yield break; }
        make_strings();
    }

    /// <summary>Splits each games-list entry into its page name (part 1) and folder (part 2).</summary>
    public void make_strings()
    {
        for (int i = 1; i <= total_native_ads; i++)
        {
            (native_game_id_part1[i], native_game_id_part2[i]) = FeedAnswers.GameIdParts(native_game_id[i]);
        }
        StartRoutine(DownloadNativeLinks());
        StartRoutine(DownloadNativeImage());
    }

    private string GameAddress(int i, string extension) =>
        FeedAnswers.GameAddress(ServerBase(account_nature_is), native_game_id_part1[i], native_game_id_part2[i], extension);

    public IEnumerator DownloadNativeLinks()
    {
        for (int i = 1; i <= total_native_ads; i++)
        {
            var r = Get(GameAddress(i, ".html"));
            if (r == null) continue;
            yield return r;
            string? text = TextOf(r, "game page");
            if (text == null) continue;
            var (link, name) = FeedAnswers.GamePageFields(text);
            if (link != null) native_links[i] = link;
            if (name != null) native_names[i] = name;
        }
    }

    public IEnumerator DownloadNativeImage()
    {
        native_random_no = 1;
        for (int step = 0; step < total_native_ads; step++)
        {
            if (step > 0)
            {
                reassign_string();
                native_random_no = native_random_no == total_native_ads ? 0 : native_random_no;
                native_random_no++;
            }
            int i = native_random_no;
            native_images_account_string = GameAddress(i, ".jpg");
            var r = GetPicture(native_images_account_string, "game_" + Number(i));
            if (r == null) continue;
            yield return r;
            var picture = PictureOf(r);
            if (picture == null) continue;
            native_images[i] = picture;
            native_counter++;
        }
    }
}
