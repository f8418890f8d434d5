/*
 * Exercises the soldier script enemy_controller in a small simulated engine: descent, landing,
 * shooting, damage and death. Each test builds an engine and a player with a camera, places a
 * soldier from a template, steps time by frames or seconds, then reads the script's public state.
 * Soldiers that need no descent come from the standing template. Kills are read from the static
 * GameManager.soldier_killed, so the exact counts expected here rest on it being zero when a test
 * starts.
 */
using System.Numerics;
using Brasshelm.Game.Enemies.Paratroopers;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Player.Weapons;
using Brasshelm.Platform;
using Brasshelm.Platform.Physics;
using static Brasshelm.Game.Tests.Attackers.KindsRig;
using static Brasshelm.Game.Tests.Enemies.EnemyRig;
using Brasshelm.Game.Scenes.Templates;

namespace Brasshelm.Game.Tests.Paratroopers;

public class ParatrooperTests
{
    /// <summary>
    /// The player stands 90 units in z from Drop and 8 units up.
    /// </summary>
    private static readonly Vector3 Post = new(0, 8, -60);
    private static readonly Vector3 Drop = new(5, 0, 30);

    /// <summary>
    /// The descent runs at 45 / 5 = 9 units a second, so 2 seconds cover 18. Two frame lengths are
    /// used to show that the speed and the half-second wait follow the clock and not the number of
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void It_sinks_a_fifth_of_45_a_second_drops_its_parachute_and_shoots_half_a_second_after_landing(float dt)
    {
        using var e = KindsEngine();
        PlayerWithCamera(e, Post);
        var s = Place(e, ParatrooperTemplate.Name, Drop);
        var c = s.GetScript<enemy_controller>()!;
        // The point given is the ground position: the soldier begins 50 above it and aims 0.3
        // below it.
        Assert.Equal(Drop + new Vector3(0, 50, 0), s.Position);
        Assert.Equal(Drop - new Vector3(0, 0.3f, 0), c.target_point);

        e.Seconds(2f, dt);
        // The slack is five frames at 45 units a second: 3.75 units at 1/60 and 7.5 at 1/30.
        Assert.InRange(Drop.Y + 50 - s.Position.Y, 18f - 45f * 5 * dt, 18f + 45f * 5 * dt);

        s.SendOptional("start_shooting"); // the spawner's alarm: ignored
        Assert.True(c.is_running);
        Assert.True(c.parachute_obj!.ActiveSelf);

        // The parachute being put away is taken as the landing, and the clock is read straight
        // after, so the wait for the first shot is measured from there.
        e.Until(() => !c.parachute_obj.ActiveSelf, 10f, "the landing");
        float landed = Clock.Time;
        Assert.InRange(Vector3.Distance(c.target_point, s.Position), 0f, enemy_controller.LandedDistance);
        e.Until(() => c.bullet_count > 0, 2f, "the first shot");
        // Both moments are noticed by polling, hence up to two frames beyond 0.5 s, plus a little
        // for float rounding.
        Assert.InRange(Clock.Time - landed, 0.5f, 0.5f + 2 * dt + 1e-4f);
        Assert.False(c.is_running);
        Assert.Equal(c.animations[enemy_controller.ShootingClip], c.current_animation);
    }

    /// <summary>A standing soldier of the same script: it stays where it is put.</summary>
    private static enemy_controller Standing(Engine e, Vector3 at) => Place(e, ParatrooperTemplate.Standing, at).GetScript<enemy_controller>()!;

    /// <summary>
    /// Soldiers have 100 health. The one struck directly loses HeavyDamage and survives; its
    /// neighbour at exactly 15 units is killed, and the one at 15.05 is untouched.
    /// </summary>
    [Fact]
    public void A_heavy_projectile_on_one_blasts_every_other_living_soldier_within_15_for_100()
    {
        using var e = KindsEngine();
        PlayerWithCamera(e, Post);
        var hit = Standing(e, new Vector3(0, 0, 30));
        var atEdge = Standing(e, new Vector3(15, 0, 30));
        var beyond = Standing(e, new Vector3(-15.05f, 0, 30));
        var dead = Standing(e, new Vector3(0, 0, 33));
        e.Frames(2);
        // Killed before the rocket arrives and lying 3 units from the soldier to be struck, well
        // within the blast. Its health of 100 - 1000 = -900 must then stay as it is.
        dead.die_with_air_strike();

        var rocket = new SceneObject("rocket") { Tag = "Bullet" };
        rocket.LocalPosition = new Vector3(0, 1.1f, 20);
        rocket.AddScript(new SphereCollider { Radius = 0.2f, IsTrigger = true });
        rocket.AddScript(new InertRocket { Damage = Damage.HeavyDamage });
        e.Add(rocket);
        e.Frames(2);
        for (int i = 0; i < 12; i++)
        {
            // Twelve steps of one unit carry the rocket from z 20 to 32, through the soldier at
            // 30, so that an overlap falls on a simulated frame.
            rocket.Position += new Vector3(0, 0, 1);
            e.Step(1f / 60f);
        }

        Assert.Equal(100 - Damage.HeavyDamage, hit.health_value);
        Assert.False(hit.is_soldier_dead);
        Assert.Equal(0, atEdge.health_value);
        Assert.True(atEdge.is_soldier_dead);
        Assert.Equal(100, beyond.health_value);
        Assert.Equal(-900, dead.health_value); // dead ones are not blasted again
        // The two are the air strike's victim and the soldier at the edge.
        Assert.Equal(2, GameManager.soldier_killed);
        // Death hands the body over to physics, which needs it no longer kinematic and under
        // gravity.
        Assert.False(atEdge.gameobject_rigid!.IsKinematic);
        Assert.True(atEdge.gameobject_rigid.UseGravity);
        Assert.True(rocket.IsLive, "the projectile only goes when it kills");
    }

    /// <summary>A heavy rocket whose own touch does nothing, so that only the soldier's handler acts.</summary>
    private sealed class InertRocket : Damage
    {
        /// <summary>
        /// With both overrides empty the test alone moves the rocket, while the script still
        /// carries the damage amount.
        /// </summary>
        protected override void Update() { }
        protected override void OnTriggerEnter(Collider other) { }
    }

    /// <summary>
    /// Counts the touches by objects tagged Bullet, to show that the soldier's object was told of
    /// one projectile several times.
    /// </summary>
    private sealed class TouchProbe : Script
    {
        public int touches;
        protected override void OnTriggerEnter(Collider other) { if (other.Obj?.CompareTag("Bullet") == true) touches++; }
    }

    [Fact]
    public void One_projectile_reported_by_three_colliders_of_the_soldier_counts_once()
    {
        using var e = KindsEngine();
        PlayerWithCamera(e, Post);
        var s = Standing(e, new Vector3(0, 0, 30));
        var probe = s.Obj.AddScript(new TouchProbe());
        e.Frames(2);
        float before = s.health_value;
        // a tracer wide enough to touch the trigger, the body and the head at once
        var r = new SceneObject("tracer") { Tag = "Bullet" };
        // With a radius of 2.5 the sphere's front reaches z 28.5 here; the later move to 30
        // centres it on the soldier.
        r.LocalPosition = new Vector3(0, 1.1f, 26f);
        r.AddScript(new SphereCollider { Radius = 2.5f, IsTrigger = true });
        e.Add(r);
        e.Frames(2);
        r.Position = new Vector3(0, 1.1f, 30);
        e.Frames(3);
        // A single report would also cost 50, so without this check the next assertion would prove
        // nothing about repeated ones.
        Assert.True(probe.touches >= 3, $"the soldier was told of {probe.touches} touches, not one per collider");
        Assert.Equal(before - 50, s.health_value);
    }

    /// <summary>
    /// Each tracer takes 50: health goes from 40 to -10, then to -60. The kill count stays at 1,
    /// and the bar's fill stops at zero width instead of turning negative.
    /// </summary>
    [Fact]
    public void A_projectile_that_kills_is_told_to_go_off_and_later_touches_only_lower_the_shown_health()
    {
        using var e = KindsEngine();
        PlayerWithCamera(e, Post);
        var s = Standing(e, new Vector3(0, 0, 30));
        e.Frames(2);
        s.health_value = 40;
        SceneObject Rocket(float z)
        {
            var r = new SceneObject("tracer") { Tag = "Bullet" };
            r.LocalPosition = new Vector3(0, 1.1f, z);
            r.AddScript(new SphereCollider { Radius = 0.2f, IsTrigger = true });
            e.Add(r);
            return r;
        }
        var first = Rocket(29.2f);   // no explosion script: 50
        e.Frames(2);
        first.Position = new Vector3(0, 1.1f, 30);
        e.Frames(2);
        Assert.True(s.is_soldier_dead);
        Assert.Equal(-10, s.health_value);
        Assert.Equal(1, GameManager.soldier_killed);

        var second = Rocket(29.2f);
        e.Frames(2);
        second.Position = new Vector3(0, 1.1f, 30);
        e.Frames(2);
        Assert.Equal(-60, s.health_value);
        Assert.Equal(1, GameManager.soldier_killed);
        Assert.Equal(0f, s.health_dis_contrl!.FindChild("fg")!.LocalScale.X);
    }

    /// <summary>
    /// The strike is sent twice with no frame between, so the second meets a dead soldier. One
    /// kill, one explosion and a HUD text of 1 show that it adds nothing.
    /// </summary>
    [Fact]
    public void The_air_strike_kills_once_and_the_body_is_removed_four_seconds_later()
    {
        using var e = KindsEngine();
        PlayerWithCamera(e, Post);
        var (_, kills) = Hud(e);
        var s = Place(e, ParatrooperTemplate.Name, Drop);
        var c = s.GetScript<enemy_controller>()!;
        e.Frames(10);
        s.Send("die_with_air_strike");
        s.Send("die_with_air_strike");
        Assert.Equal(1, GameManager.soldier_killed);
        Assert.Equal("1", kills.Text);
        Assert.Equal("dead_soldier", s.Tag);
        Assert.Equal(c.animations[enemy_controller.DeathClip], c.current_animation);
        Assert.Single(e.Objects.All, o => o.Name == EnemyTemplates.AirStrikeExplosion && !o.IsDestroyed);

        e.Frames(2);
        Assert.False(c.parachute_obj!.ActiveSelf);
        Assert.False(c.gameobject_rigid!.IsKinematic);
        Assert.True(c.gameobject_rigid.UseGravity);
        // 3.9 s leaves the body just short of its four seconds, and 0.2 s more takes it past them.
        e.Seconds(3.9f);
        Assert.True(s.IsLive);
        e.Seconds(0.2f);
        Assert.False(s.IsLive);
    }

    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void The_marker_shows_up_to_level_9(int level, bool shown)
    {
        using var e = KindsEngine(level);
        PlayerWithCamera(e, Post);
        var s = Place(e, ParatrooperTemplate.Name, Drop);
        e.Frames(1);
        Assert.Equal(shown, s.GetScript<enemy_controller>()!.arrow_ptr!.ActiveSelf);
    }

    /// <summary>
    /// Shooting is ordered before the pause, and 3 s of pause bring no bullet. Exactly one is out
    /// 0.1 s after play resumes, so missed shots are not made up.
    /// </summary>
    [Fact]
    public void While_the_mission_is_not_in_play_it_neither_sinks_nor_shoots()
    {
        using var e = KindsEngine();
        PlayerWithCamera(e, Post);
        var s = Place(e, ParatrooperTemplate.Standing, Drop);
        var c = s.GetScript<enemy_controller>()!;
        e.Frames(1);
        s.Send("start_shooting");
        InGameGUI.Mode = MissionMode.Paused;
        e.Seconds(3f);
        Assert.Equal(0, c.bullet_count);
        InGameGUI.Mode = MissionMode.Playing;
        e.Seconds(0.1f);
        Assert.Equal(1, c.bullet_count);
    }
}
