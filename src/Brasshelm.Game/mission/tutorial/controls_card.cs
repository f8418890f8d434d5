using Brasshelm.Game.Frontend;
using Brasshelm.Game.Player;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Mission.Tutorial;

/// <summary>
/// The first mission's card of controls for the scheme in use (how to aim, fire, scope, zoom and
/// switch weapon): shown once play starts, gone at the first key, button, wheel turn or touch, and
/// never shown again ("controls_card_seen").
/// </summary>
public sealed class controls_card : Script
{
    public UiText? text;

    /// <summary>Real seconds the card stands before input dismisses it, so the press that started play does not.</summary>
    public const float Settle = 0.3f;

    public const string MouseText =
        "Move the mouse to aim\nLeft button: fire    Right button: scope\nWheel: zoom    G: switch weapon    H: hint\nQ: air strike    E: medic kit    Esc: pause";
    public const string TouchText =
        "Drag on the view to aim\nFIRE button or Space: fire    ZOOM or Z: scope\nWheel or slider: zoom    G or the weapon button: switch\nQ: air strike    E: medic kit    Esc: pause";

    private float _shownAt = -1f;

    public static bool Seen => Prefs.GetInt(StoredKeys.controls_card_seen) == 1;

    protected override void OnEnable()
    {
        if (Seen) Obj.SetActive(false);
        else if (_shownAt < 0f) _shownAt = Clock.RealTime;
    }

    protected override void Update()
    {
        if (text != null) text.Text = ControlChoice.IsMouseLook ? MouseText : TouchText;
        // Any input counts, the pause key included: the card is shown again with the play it belongs to.
        if (Clock.RealTime - _shownAt < Settle) return;
        if (!Input.AnyKeyDown && Input.MouseWheel == 0f && !TouchBegan()) return;
        Prefs.SetInt(StoredKeys.controls_card_seen, 1);
        Obj.SetActive(false);
    }

    private static bool TouchBegan()
    {
        foreach (var t in Input.Touches) if (t.Phase == TouchPhase.Began) return true;
        return false;
    }
}
