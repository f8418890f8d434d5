using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Frontend;

/// <summary>What every front-end button does besides its own work: the click sound and the banner calls.</summary>
internal static class ButtonClick
{
    /// <summary>"Click" to the main camera's object, where the interface sounds live; skipped while nothing plays them.</summary>
    public static void Click() => Camera.Main?.Obj.SendOptional("Click");

    // The store and weapon screens ask the ad service for its banner directly, without the house banner.
    public static void Show_Banner() => Brasshelm.Platform.Ads.AdService.Current.ShowBanner();
    public static void Hide_Banner() => Brasshelm.Platform.Ads.AdService.Current.HideBanner();

    /// <summary>The integer a price label shows, or null (logged) when it shows none.</summary>
    public static int? PriceOf(Brasshelm.Platform.UI.UiText? label, string what)
    {
        string text = label?.Text ?? "";
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int price)) return price;
        Brasshelm.Platform.Log.Error($"{what}: the price label \"{text}\" holds no whole number; nothing was bought");
        return null;
    }
}
