using Brasshelm.Game.Stored;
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

    /// <summary>The cards' English texts; the places are the bound keys of fire, scope, switch weapon, hint, air strike, medic kit and steady aim.</summary>
    public const string MouseText =
        "Move the mouse to aim\nLeft button: fire    Right button: scope\nWheel: zoom    {2}: switch weapon    {3}: hint\n{4}: air strike    {5}: medic kit    Esc: pause\nHold {6} in the scope: steady aim";
    public const string TouchText =
        "Drag on the view to aim\nFIRE button or {0}: fire    ZOOM or {1}: scope\nWheel or slider: zoom    {2} or the weapon button: switch\n{4}: air strike    {5}: medic kit    Esc: pause\nHold {6} in the scope: steady aim";
    public const string MouseTerm = "Tutorial/CardMouse", TouchTerm = "Tutorial/CardTouch";

    /// <summary>The bound keys' names, in the order of the cards' places.</summary>
    public static object[] Keys() => new object[]
    {
        Key(GameAction.Fire), Key(GameAction.Scope), Key(GameAction.SwitchWeapon), Key(GameAction.Hint), Key(GameAction.AirStrike), Key(GameAction.MedicKit), Key(GameAction.SteadyAim),
    };

    private static string Key(GameAction a) => KeyBindings.Display(KeyBindings.Get(a));

    private float _shownAt = -1f;
    private difficulty_buttons? _choice;

    public static bool Seen => Prefs.GetInt(StoredKeys.controls_card_seen) == 1;

    /// <summary>The card is on screen: mouse look holds the cursor back, so its buttons can be clicked.</summary>
    public static bool Up { get => MissionState.Current.controls_card_up; private set => MissionState.Current.controls_card_up = value; }

    protected override void OnEnable()
    {
        if (Seen) Obj.SetActive(false);
        else if (_shownAt < 0f) _shownAt = Clock.RealTime;
        Up = Obj.ActiveInHierarchy;
    }

    protected override void OnDisable() => Up = false;

    protected override void Update()
    {
        if (text != null)
        {
            var l = Brasshelm.Platform.Text.Localizer.Of(Engine);
            bool mouse = ControlChoice.IsMouseLook;
            text.Text = l.Format(mouse ? MouseTerm : TouchTerm, mouse ? MouseText : TouchText, Keys());
            text.RightToLeft = l.RightToLeft;
        }
        // Any input counts, the pause key included: the card is shown again with the play it belongs to.
        if (Clock.RealTime - _shownAt < Settle) return;
        // A press on the difficulty buttons under the card is a choice: the card stays for the next input.
        _choice ??= GetScriptInChildren<difficulty_buttons>();
        if (_choice != null && _choice.holds(UiSystem.Of(Engine).Pressed)) return;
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
