using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Player;

/// <summary>The HUD's fire button: every frame it is held, it asks the rifle to shoot (the rifle's own timing decides).</summary>
public class continous_clicked : Script
{
    public FPSInputController? input_controller_script;

    private UiSelectable? _button;

    protected override void Start()
    {
        _button = GetScript<UiSelectable>();
        var player = SceneObject.FindWithTag(Tags.Player);
        if (player == null)
        {
            Log.Info("Player object is not found");
            return;
        }
        input_controller_script = player.GetScript<FPSInputController>();
    }

    /// <summary>Whether the button is held down now.</summary>
    public bool is_pressed => _button is { IsHeld: true };

    protected override void Update()
    {
        if (!is_pressed) return;
        if (input_controller_script != null) input_controller_script.shoot_pressed();
        else Log.Info("FPSInputController is not found on player");
    }
}
