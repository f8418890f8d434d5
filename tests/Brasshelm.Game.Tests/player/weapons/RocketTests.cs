/*
 * Flies rockets through an engine and checks what they do on contact, at the end of their life and
 * to things around the blast. Each test builds its own engine, adds targets ahead along Z,
 * advances time with e.Seconds, then reads what the targets recorded or whether the rocket is
 * destroyed.
 */
using System.Numerics;
using Brasshelm.Game.Player.Weapons;
using Brasshelm.Platform;
using static Brasshelm.Game.Tests.Weapons.LauncherFixture;
using Brasshelm.Game.Scenes.Templates;

namespace Brasshelm.Game.Tests.Weapons;

public class RocketTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rocket_that_touches_a_vehicle_sends_it_explode_whether_or_not_it_goes_off_on_touching(bool hitedActive)
    {
        using var e = NewEngine();
        var vehicle = Target(e, "Enemy", new Vector3(0, 0, 30));
        // The run lasts 1 s, far less than the 10 s set here, so a destroyed rocket points to the
        // touch and not to a timer.
        var rocket = Rocket(e, Vector3.Zero, d => { d.HitedActive = hitedActive; d.TimeActive = 10f; });
        e.Seconds(1f);
        Assert.Equal(1, vehicle.explodes);
        Assert.Equal(hitedActive, rocket.IsDestroyed);
    }

    /// <summary>
    /// 80 and 81 pin the boundary: a blast needs damage strictly above 80.
    /// </summary>
    [Theory]
    [InlineData(80, 0)]
    [InlineData(81, 1)]
    public void Only_a_heavy_rocket_blasts_every_soldier_with_its_position(int damage, int blasts)
    {
        using var e = NewEngine();
        // The wall gives the rocket something to hit, while the soldiers stand 40 units to either
        // side of its path.
        Target(e, "blocker", new Vector3(0, 0, 20), "wall");
        var near = Target(e, "enemy_soldier", new Vector3(40, 0, 60), "soldier_1");
        var far = Target(e, "enemy_soldier", new Vector3(-40, 0, 90), "soldier_2");
        var rocket = Rocket(e, Vector3.Zero, d => d.Damage = damage);
        var damageScript = rocket.GetScript<Damage>()!;
        e.Seconds(0.5f);
        // True for both damages, so zero blasts at 80 does not mean that the rocket failed to go
        // off.
        Assert.True(damageScript.should_show_effect);
        Assert.Equal(blasts, near.blasts.Count);
        Assert.Equal(blasts, far.blasts.Count);
        // The position is the rocket's, just short of the wall at 20, not the soldier's own Z of
        // 60.
        if (blasts > 0) Assert.InRange(near.blasts[0].Z, 17f, 20f);
    }

    [Fact]
    public void A_rocket_that_reaches_nothing_goes_off_half_a_second_before_its_life_ends()
    {
        using var e = NewEngine();
        var rocket = Rocket(e, new Vector3(0, 50, 0));
        rocket.Rotation = Euler.ToQuaternion(-60, 0, 0);
        var mover = rocket.GetScript<MoverMissile>()!;
        Assert.Equal(5f, mover.LifeTime);
        // 4.45 s and then 4.55 s bracket the expected moment, 5 - 0.5 = 4.5 s.
        e.Seconds(4.45f);
        Assert.False(rocket.IsDestroyed);
        e.Seconds(0.1f);
        Assert.True(rocket.IsDestroyed);
        Assert.Contains(e.Objects.All, o => o.Name == WeaponTemplates.RocketExplosion);
    }

    [Fact]
    public void The_rocket_leaves_through_the_volume_of_the_one_who_fired_it()
    {
        using var e = NewEngine();
        var l = RocketLauncher(e, 1, x => { x.Missile = e.Templates.Get(WeaponTemplates.Rocket); x.Spread = 0f; });
        var vehicle = Target(e, "Enemy", new Vector3(0, 0, 40));
        e.Seconds(0.2f);
        l.Shoot();
        e.Seconds(1f);
        // A rocket stopped by the shooter's own volume would never reach the vehicle at Z 40.
        Assert.Equal(1, vehicle.explodes);
    }

    [Fact]
    public void The_blast_hurts_props_and_pushes_bodies_within_its_radius()
    {
        using var e = NewEngine();
        var prop = new SceneObject("crate") { LocalPosition = new Vector3(2, Up, 20) };
        prop.AddScript(new Brasshelm.Platform.Physics.BoxCollider { Size = Vector3.One });
        var hp = prop.AddScript(new DamageManager { HP = 150 });
        var box = new SceneObject("box") { LocalPosition = new Vector3(-3, Up, 20) };
        box.AddScript(new Brasshelm.Platform.Physics.BoxCollider { Size = Vector3.One });
        // Without gravity, the velocity read below comes from the blast.
        var body = box.AddScript(new Brasshelm.Platform.Physics.RigidBody { UseGravity = false });
        e.Add(prop);
        e.Add(box);
        Target(e, "Untagged", new Vector3(0, 0, 22), "wall");
        Rocket(e, Vector3.Zero);
        e.Seconds(0.4f);
        Assert.Equal(150 - WeaponTemplates.RocketDamage, hp.HP);
        // The box lies at X -3, so a push away from the rocket's path has a negative X.
        Assert.True(body.Velocity.X < 0f, $"pushed {body.Velocity}");
    }
}
