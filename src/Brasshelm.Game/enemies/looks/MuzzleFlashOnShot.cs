/*
 * Spots shots by polling the weapon's next_fire_time after the frame's updates, and plays the
 * emitter when it has changed.
 */
using Brasshelm.Platform;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Enemies.Looks;

/// <summary>Flashes the muzzle each time its weapon fires a shot.</summary>
public sealed class MuzzleFlashOnShot : Script
{
    public enemy_weapon_controller? weapon;
    public ParticleEmitter? flash;

    private float _last;

    /// <summary>
    /// Starting from the current stamp avoids a flash before any new shot.
    /// </summary>
    protected override void Start() => _last = weapon?.next_fire_time ?? 0f;

    protected override void LateUpdate()
    {
        if (weapon == null || flash == null) return;
        // shoot() stamps the clock time here, so 2.00 turning into 2.05 means a shot.
        if (weapon.next_fire_time == _last) return;
        _last = weapon.next_fire_time;
        flash.Play();
    }
}
