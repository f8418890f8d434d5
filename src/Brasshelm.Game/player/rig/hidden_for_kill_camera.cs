using Brasshelm.Platform;

namespace Brasshelm.Game.Player.Rig;

/// <summary>Hides the player's own overlays (the crosshair) while the golden bullet's camera flies, and puts back what was shown.</summary>
public sealed class hidden_for_kill_camera : Script
{
    public List<SceneObject> targets = new();
    private readonly List<SceneObject> _hidden = new();

    protected override void LateUpdate()
    {
        if (golden_effect_controller.is_golden_bullet)
        {
            foreach (var t in targets)
                if (t.ActiveSelf) { t.SetActive(false); _hidden.Add(t); }
        }
        else if (_hidden.Count > 0)
        {
            foreach (var t in _hidden) if (t.IsLive) t.SetActive(true);
            _hidden.Clear();
        }
    }
}
