using Brasshelm.Platform;

namespace Brasshelm.Game.Player;

/// <summary>Clears the golden-bullet flag when the mission scene starts.</summary>
public class golden_bullet_setter : Script
{
    protected override void Start() => golden_effect_controller.is_golden_bullet = false;
}
