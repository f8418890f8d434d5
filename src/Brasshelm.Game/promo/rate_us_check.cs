using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Promo;

/// <summary>
/// A rate button that turns into a more-games button for players who said they do not like the
/// game ("yes_no_rate_us" 0).
/// </summary>
public class rate_us_check : Script
{
    public UiText? text;
    public UiImage? icon;
    public Picture? rate_us, more_Games;

    protected override void OnEnable() => on_enable();

    /// <summary>The enabling step (the HUD also calls it when the player answers no).</summary>
    public void on_enable()
    {
        text = GetScriptInChildren<UiText>(includeInactive: true);
        bool more = Prefs.GetInt(StoredKeys.yes_no_rate_us) == 0;
        if (text != null)
        {
            text.Text = more ? "MORE GAMES" : "RATE US";
            text.Term = more ? "MORE GAMES" : "RATE US";
        }
        if (icon != null && (more ? more_Games : rate_us) is { } picture) icon.Picture = picture;
        var button = GetScript<UiButton>();
        if (button == null) return;
        button.OnClick.Clear();
        button.OnClick.Add(call_listner);
    }

    public void call_listner()
    {
        Platform.Input.Device.OpenUrl(Prefs.GetInt(StoredKeys.yes_no_rate_us) == 0 ? links.more_games_link : links.rate_us_link);
        Camera.Main?.Obj.SendOptional("Click");
    }
}
