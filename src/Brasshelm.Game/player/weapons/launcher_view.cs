/*
 * Mirrors the launcher's state in its model: LateUpdate polls the WeaponLauncher that WeaponRig
 * assigns after building this view, and takes a fall in Ammo since the previous pass as a shot.
 */
using Brasshelm.Game.Scenes.Hud;
using Brasshelm.Game.Looks;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Player.Weapons;

/// <summary>The launcher in view shows a rocket in its tube while one is loaded, and kicks at each shot.</summary>
public sealed class launcher_view : Script
{
    public WeaponLauncher? launcher;
    public ClipAnimation? clips;

    /// <summary>
    /// int.MinValue marks that nothing has been recorded yet, so the first pass cannot kick.
    /// </summary>
    private int _lastAmmo = int.MinValue;
    private ModelView? _view;

    protected override void Start() => _view = GetScript<ModelView>();

    protected override void LateUpdate()
    {
        if (launcher == null || _view == null) return;
        bool loaded = launcher.rockets_remaining > 0 && launcher.Ammo > 0 && !launcher.Reloading;
        _view.Model = WeaponLooks.RocketLauncher(loaded);
        if (_lastAmmo != int.MinValue && launcher.Ammo < _lastAmmo && clips != null && !clips.IsPlaying(play_animation.RaiseClip)) clips.Play("Shoot");
        if (clips != null && !clips.IsPlaying()) clips.Play("Idle");
        // Recorded even while the raise clip plays, so a shot fired then does not kick late.
        _lastAmmo = launcher.Ammo;
    }
}
