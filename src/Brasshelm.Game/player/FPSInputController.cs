using Brasshelm.Platform;
using Brasshelm.Game.Player.Weapons;

namespace Brasshelm.Game.Player;

/// <summary>The entry points the HUD's fire and zoom buttons call.</summary>
public class FPSInputController : Script
{
    public GunHanddle? gunHanddle;

    protected override void OnCreate() => gunHanddle = GetScript<GunHanddle>();

    public void shoot_pressed() => gunHanddle?.Shoot();
    public void zoom_pressed() => gunHanddle?.Zoom();
}
