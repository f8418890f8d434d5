using System.Collections;
using Brasshelm.Platform;
using Brasshelm.Platform.Ads;

namespace Brasshelm.Game.Promo;

/// <summary>
/// Shows and hides banners for the whole run: the house-ad banner goes up at once and comes down
/// when a network banner is on screen.
/// </summary>
public class BannerManager : Script
{
    public static SceneObject? go { get => MissionState.Current.banner_manager_go; set => MissionState.Current.banner_manager_go = value; }
    public static BannerManager? instance { get => MissionState.Current.banner_manager_instance as BannerManager; set => MissionState.Current.banner_manager_instance = value; }
    public static List<Action> On_Show_Custom_Banner => MissionState.Current.On_Show_Custom_Banner;
    public static List<Action> On_Hide_Custom_Banner => MissionState.Current.On_Hide_Custom_Banner;

    private Routine? _waiting;

    /// <summary>The manager, made on first use on its own object "Banner Manager" that survives scene loads.</summary>
    public static BannerManager Instance
    {
        get
        {
            if (instance is { IsDestroyed: false } m && m.Obj.IsLive) return m;
            var o = new SceneObject("Banner Manager");
            var manager = o.AddScript(new BannerManager());
            Engine.Current.Add(o);
            o.KeepAcrossScenes();
            go = o;
            instance = manager;
            return manager;
        }
    }

    internal static void Run(List<Action> hook)
    {
        foreach (var h in hook.ToArray())
        {
            try { h(); }
            catch (Exception e) { Log.Error($"ads: a house-banner handler failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    public void Show_Banner()
    {
        var ads = AdService.Current;
        if (ads.isBannerOnScreen || ads.callSentForBanner) return;
        Run(On_Show_Custom_Banner);
        // One watcher at a time: with no network banner ever coming, asking again must not pile them up.
        StopRoutine(_waiting);
        _waiting = StartRoutine(WaitForBanner());
        ads.ShowBanner();
    }

    public IEnumerator WaitForBanner()
    {
        var ads = AdService.Current;
        while (true)
        {
            if (ads.isBannerOnScreen)
            {
                Run(On_Hide_Custom_Banner);
                yield break;
            }
            yield return null;
        }
    }

    public void Hide_Banner()
    {
        Run(On_Hide_Custom_Banner);
        AdService.Current.HideBanner();
    }
}
