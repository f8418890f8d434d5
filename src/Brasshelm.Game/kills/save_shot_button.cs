using System.Numerics;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Kills;

/// <summary>
/// The success panel's "Save the shot": shown when capture is off and this mission's golden-bullet
/// flight is held in memory (it may arrive from its worker after the panel is up); a press keeps it
/// in the gallery and the button says so. Beside the double-coins button when both are shown.
/// </summary>
public class save_shot_button : Script
{
    public UiButton? button;
    public UiText? label;
    public SceneObject? double_coins;
    /// <summary>Where each button stands alone, and the shift of each when both are shown.</summary>
    public float shift = 190f;

    private bool _saved;
    private Vector2 _home, _doubleHome;

    protected override void OnCreate()
    {
        _home = button?.Obj.GetScript<UiRect>()?.AnchoredPosition ?? Vector2.Zero;
        _doubleHome = double_coins?.GetScript<UiRect>()?.AnchoredPosition ?? Vector2.Zero;
    }

    protected override void OnEnable()
    {
        _saved = false;
        Follow();
    }

    protected override void Update() => Follow();

    public void save_pressed()
    {
        if (_saved) return;
        Camera.Main?.Obj.SendOptional("Click");
        _saved = KillShots.Of(Engine).SaveHeld();
        Follow();
    }

    private void Follow()
    {
        if (button == null) return;
        bool offered = !PlayerSettings.KillCapture && (_saved || KillShots.Of(Engine).Held != null);
        if (button.Obj.ActiveSelf != offered) button.Obj.SetActive(offered);
        if (!offered) return;
        button.Interactable = !_saved;
        if (label != null)
        {
            string term = _saved ? "Success/ShotSaved" : "Success/SaveShot";
            if (label.Term != term) label.Term = term;
        }
        bool both = double_coins is { ActiveSelf: true };
        Place(button.Obj, _home + new Vector2(both ? shift : 0f, 0f));
        if (double_coins != null) Place(double_coins, _doubleHome - new Vector2(both ? shift : 0f, 0f));
    }

    private static void Place(SceneObject o, Vector2 at)
    {
        if (o.GetScript<UiRect>() is { } r && r.AnchoredPosition != at) r.AnchoredPosition = at;
    }
}
