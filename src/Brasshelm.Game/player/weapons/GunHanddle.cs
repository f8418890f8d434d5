using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Player.Weapons;

/// <summary>
/// The holder of the rifles on the player: switches on the rifle the weapon selection chose (the
/// stored weapon number indexes <see cref="Guns"/> directly, entry 0 being a placeholder) and
/// forwards fire, zoom and reload to it.
/// </summary>
public class GunHanddle : Script
{
    public Camera? FPScamera;
    public List<Gun> Guns = new();
    public int GunIndex;
    public Gun? CurrentGun;

    protected override void Start()
    {
        if (Guns.Count == 0) Guns = GetScriptsInChildren<Gun>(includeInactive: true);
        foreach (var g in Guns)
        {
            if (FPScamera == null) continue;
            g.NormalCamera = FPScamera;
            g.fovTemp = FPScamera.FieldOfView;
        }
        int number = game_data.Instance.ist_weapon_no;
        if (FPScamera == null || !FPScamera.Enabled) return;
        foreach (var g in Guns) g.SetActive(false);
        if (number < 0 || number >= Guns.Count) return;
        GunIndex = number;
        CurrentGun = Guns[number];
        CurrentGun.SetActive(true);
    }

    public void Shoot() => CurrentGun?.Shoot();
    public void Zoom() => CurrentGun?.Zoom();
    public void Reload() => CurrentGun?.Reload();

    /// <summary>The close-range kill: the scope goes down and the rifle disappears.</summary>
    public void hide_gun()
    {
        Gun.Zooming = false;
        CurrentGun?.Obj.SetActive(false);
    }
}
