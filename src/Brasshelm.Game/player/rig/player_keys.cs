using Brasshelm.Game.Mission;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;


namespace Brasshelm.Game.Player.Rig;

/// <summary>The desktop's keys for the rifle: the fire key (Space unless rebound) fires while held, as the fire button; the scope key (Z) or the right mouse button toggles the scope.</summary>
public class player_keys : Script
{
    private FPSInputController? _input;

    protected override void Start() => _input = GetScript<FPSInputController>();

    protected override void Update()
    {
        if (_input == null || InGameGUI.Mode != MissionMode.Playing || InGameGUI.is_game_stop) return;
        if (Input.GetKey(KeyBindings.Get(GameAction.Fire))) _input.shoot_pressed();
        if (Input.GetKeyDown(KeyBindings.Get(GameAction.Scope)) || Input.GetMouseButtonDown(1)) _input.zoom_pressed();
    }
}
