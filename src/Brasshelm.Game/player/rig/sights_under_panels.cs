using Brasshelm.Game.Mission;
using Brasshelm.Platform;

namespace Brasshelm.Game.Player.Rig;

/// <summary>
/// Hides the player's sights (the scope's vignette and zoom slider, the crosshair) while a panel
/// stops play: the pause, the fail and the result panels. The sights' parent is what it hides, so
/// the scope and the crosshair come back as they were when play resumes.
/// </summary>
public sealed class sights_under_panels : Script
{
    public SceneObject? sights;

    protected override void LateUpdate()
    {
        if (sights == null) return;
        bool shown = InGameGUI.Mode is not (MissionMode.Paused or MissionMode.Result);
        if (sights.ActiveSelf != shown) sights.SetActive(shown);
    }
}
