using Brasshelm.Game.Scenes.Hud;
using Brasshelm.Game.Looks;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Player.Weapons;

/// <summary>
/// Keeps the rifles in line with the weapon shown: a hidden rifle does not fire and its scope comes
/// down; the rifle's own crosshair goes with it (the launcher has the HUD's).
/// </summary>
public sealed class rifle_in_hand : Script
{
    public SceneObject? rifles;
    public SceneObject? rig_crosshair;
    public Camera? weapon_view;
    public GunHanddle? holder;

    private List<Gun> _guns = new();

    protected override void Start()
    {
        if (rifles != null) _guns = rifles.GetScriptsInChildren<Gun>(includeInactive: true);
    }

    protected override void LateUpdate()
    {
        if (rifles == null) return;
        bool shown = rifles.ActiveInHierarchy;
        foreach (var gun in _guns) gun.Active = !gun.IsDestroyed && gun.Obj.ActiveInHierarchy;
        rig_crosshair?.SetActive(shown);
        if (shown) return;
        if (Gun.Zooming) holder?.CurrentGun?.Zoom();
        if (weapon_view != null) weapon_view.Enabled = true;
    }
}
