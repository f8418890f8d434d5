using System.Runtime.CompilerServices;

namespace Brasshelm.Platform.Ads;

/// <summary>How the service picks among networks that have an ad ready.</summary>
public enum AdChoice { Order, Percentage }

/// <summary>What kind of ad a network is about to show (for the ad counts).</summary>
public enum AdKind { Interstitial, Rewarded }

/// <summary>
/// The ad service of one engine, standing in for an ad-mediation package: interstitials, bottom
/// banners and rewarded videos from the configured networks, chosen by order or by percentages,
/// the consent record, and the house-ad hook that runs when no network interstitial is ready and
/// the device is online.
/// </summary>
public sealed class AdService
{
    private static readonly ConditionalWeakTable<Engine, AdService> Table = new();

    private readonly Engine _engine;
    private readonly List<IAdNetwork> _networks = new();
    private readonly Dictionary<string, int> _percentages = new();
    private int _bannerRequest;

    private AdService(Engine engine) { _engine = engine; }

    public static AdService For(Engine engine) => Table.GetValue(engine, static e => new AdService(e));
    public static AdService Current => For(Engine.Current);

    public AdChoice Choice { get; set; } = AdChoice.Order;
    /// <summary>Whether the device counts as online (set by the game: its feed server is reachable).</summary>
    public Func<bool> IsOnline { get; set; } = static () => false;
    public bool Initialised { get; private set; }

    /// <summary>A network banner is on screen.</summary>
    public bool isBannerOnScreen { get; private set; }
    /// <summary>A banner request is pending.</summary>
    public bool callSentForBanner { get; private set; }

    /// <summary>Shows the house-ad interstitial; subscribed by the house ads while they are enabled.</summary>
    public List<Action> On_Show_Custom_Interstitial { get; } = new();

    /// <summary>Raised just before a network shows an interstitial or a rewarded video.</summary>
    public event Action<AdKind, string>? Showing;

    // ---- consent ----

    /// <summary>The user's consent as last recorded: null when never recorded.</summary>
    public bool? Consent { get; private set; }
    public bool UserConsentWasSet => Consent.HasValue;
    public void SetUserConsent(bool consent) => Consent = consent;

    // ---- networks ----

    /// <summary>Adds a network; <paramref name="percentage"/> is its share when choosing by percentage.</summary>
    public void AddNetwork(IAdNetwork network, int percentage = 0)
    {
        _networks.RemoveAll(n => n.Name == network.Name);
        _networks.Add(network);
        _percentages[network.Name] = Math.Max(0, percentage);
        if (Initialised) network.Initialise();
    }

    public void Initialise()
    {
        if (Initialised) return;
        Initialised = true;
        foreach (var n in _networks.ToArray()) Guard(n, static x => x.Initialise());
    }

    // ---- interstitials ----

    /// <summary>An interstitial from <paramref name="network"/>, or from any network when none is named or it has none ready.</summary>
    public void ShowInterstitial(string? network = null)
    {
        var ready = _networks.FindAll(n => n.IsInterstitialReady);
        if (ready.Count == 0)
        {
            if (IsOnline()) ShowCustomInterstitial();
            return;
        }
        var chosen = (network != null ? ready.Find(n => n.Name == network) : null) ?? Choose(ready);
        if (chosen == null) return;
        Announce(AdKind.Interstitial, chosen.Name);
        Guard(chosen, static x => x.ShowInterstitial());
    }

    /// <summary>Runs the house-ad hook when something is subscribed.</summary>
    public void ShowCustomInterstitial()
    {
        foreach (var h in On_Show_Custom_Interstitial.ToArray())
        {
            try { h(); }
            catch (Exception e) { Log.Error($"ads: the house interstitial failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    // ---- banners ----

    /// <summary>Loads and shows a bottom banner (smart size) from a network chosen by order or percentage.</summary>
    public void ShowBanner()
    {
        var chosen = Choose(_networks.FindAll(n => n.HasBanners));
        if (chosen == null)
        {
            Log.Info("No Banners Available");
            return;
        }
        int request = ++_bannerRequest;
        callSentForBanner = true;
        Guard(chosen, x => x.ShowBanner(shown =>
        {
            if (request != _bannerRequest) return; // hidden or asked again since
            callSentForBanner = false;
            isBannerOnScreen = shown;
        }));
    }

    public void HideBanner()
    {
        _bannerRequest++;
        callSentForBanner = false;
        isBannerOnScreen = false;
        foreach (var n in _networks.ToArray()) if (n.HasBanners) Guard(n, static x => x.HideBanner());
    }

    // ---- rewarded videos ----

    public bool IsRewardedVideoAvailable() => _networks.Exists(n => n.IsRewardedReady);

    /// <summary>Shows a rewarded video and calls <paramref name="completed"/> with (watched to the end, network name).</summary>
    public void ShowRewardedVideo(Action<bool, string> completed)
    {
        var chosen = Choose(_networks.FindAll(n => n.IsRewardedReady));
        if (chosen == null) return;
        string name = chosen.Name;
        Announce(AdKind.Rewarded, name);
        Guard(chosen, x => x.ShowRewarded(done =>
        {
            try { completed(done, name); }
            catch (Exception e) { Log.Error($"ads: the rewarded-video callback failed: {e.GetType().Name}: {e.Message}"); }
        }));
    }

    // ---- choice ----

    private IAdNetwork? Choose(List<IAdNetwork> candidates)
    {
        if (candidates.Count == 0) return null;
        if (Choice == AdChoice.Order) return candidates[0];
        int total = 0;
        foreach (var n in candidates) total += _percentages.GetValueOrDefault(n.Name);
        if (total <= 0) return candidates[0];
        int draw = _engine.Random.Range(0, total);
        foreach (var n in candidates)
        {
            draw -= _percentages.GetValueOrDefault(n.Name);
            if (draw < 0) return n;
        }
        return candidates[^1];
    }

    private void Announce(AdKind kind, string network)
    {
        try { Showing?.Invoke(kind, network); }
        catch (Exception e) { Log.Error($"ads: a listener failed: {e.GetType().Name}: {e.Message}"); }
    }

    private static void Guard(IAdNetwork n, Action<IAdNetwork> call)
    {
        try { call(n); }
        catch (Exception e) { Log.Error($"ads: network \"{n.Name}\" failed: {e.GetType().Name}: {e.Message}"); }
    }
}
