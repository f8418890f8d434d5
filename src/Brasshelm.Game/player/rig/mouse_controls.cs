using Brasshelm.Game.Mission;
using Brasshelm.Game.Player.Weapons;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;

namespace Brasshelm.Game.Player.Rig;

/// <summary>
/// Mouse look on the desktop: while the mission is in play (and the first mission's controls card is
/// not up, so that its buttons can be clicked) the cursor is captured (its motion aims
/// through <see cref="MouseLook"/>), the left button fires whatever is in hand as the fire button
/// does, and losing the focus pauses. Escape pauses through the HUD, which lets the cursor go.
/// The right button and the wheel work the scope in both schemes (<see cref="player_keys"/>, the zoom slider).
/// </summary>
public sealed class mouse_controls : Script
{
    /// <summary>Where play has no mission HUD (the practice range), its owner says whether play is on and pauses it when the focus goes.</summary>
    public Func<bool>? in_play;
    public Action? pause;

    private FPSInputController? _input;
    private WeaponController? _weapons;
    private InGameGUI? _gui;
    private bool _wasCaptured;

    protected override void Start()
    {
        _input = GetScript<FPSInputController>();
        _gui = SceneObject.FindWithTag(Tags.InGameGui)?.GetScript<InGameGUI>();
        _weapons = SceneObject.FindWithTag(Tags.WeaponController)?.GetScript<WeaponController>();
    }

    protected override void Update()
    {
        bool play = InGameGUI.Mode == MissionMode.Playing && (in_play?.Invoke() ?? _gui is { is_game_ended: false });
        if (_wasCaptured && !Input.Focused && play)
        {
            if (pause != null) pause();
            else _gui!.paused_btn_pressed();
            play = false;
        }
        Input.CaptureCursor = play && ControlChoice.IsMouseLook && !Mission.Tutorial.controls_card.Up;
        _wasCaptured = Input.CursorCaptured;
        if (!Input.CursorCaptured || !play || InGameGUI.is_game_stop) return;
        if (Input.GetMouseButton(0)) FireInHand();
    }

    /// <summary>The launcher when it is in hand (not while it is raised, as the fire button), else the rifle.</summary>
    private void FireInHand()
    {
        if (_weapons is { CurrentWeapon: WeaponController.Launcher } w)
        {
            if (!w.play_anim && InGameGUI.can_fire) w.LaunchWeapon();
        }
        else _input?.shoot_pressed();
    }

    protected override void OnDisable() => Input.CaptureCursor = false;
}
