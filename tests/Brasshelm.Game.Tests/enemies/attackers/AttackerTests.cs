/*
 * Runs an attacking soldier through a small engine scene: wandering, being alarmed or hit,
 * shooting from an attacking point, taking cover, running on and dying. A test places the player
 * with a camera, gives the wander and attacking points, places the soldier and steps frames until
 * a script field or animator state shows the wanted moment. Control passes from enemy_movement2 to
 * enemy_attacking_1, seen as the first being disabled and the second enabled. Both reserve points
 * through the flags of the position_distributor on the DestWand object, where true means held.
 * AttackerOnPoint starts a test in the attack, Walker starts one on the way to a wander point.
 */
using System.Numerics;
using Brasshelm.Game.Enemies;
using Brasshelm.Game.Enemies.Attackers;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Player;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using static Brasshelm.Game.Tests.Attackers.KindsRig;
using static Brasshelm.Game.Tests.Enemies.EnemyRig;
using DamageProbe = Brasshelm.Game.Tests.Enemies.DamageProbe;
using Kind = Brasshelm.Game.Tests.Enemies.Kind;
using Brasshelm.Game.Scenes.Templates;

namespace Brasshelm.Game.Tests.Attackers;

public class AttackerTests
{
    /// <summary>
    /// The player's place, 80 or more along Z from both attacking points; the camera sits 1.6
    /// higher, at (0, 9.6, -60).
    /// </summary>
    private static readonly Vector3 Post = new(0, 8, -60);
    private static readonly Vector3 PointA = new(10, 0, 20);
    private static readonly Vector3 PointB = new(-10, 0, 25);

    /// <summary>
    /// Two attacking points; an attacker that attacks at once placed on the first, which it is
    /// given first; <paramref name="allowed"/> rigs its number of shooting cycles.
    /// </summary>
    private static (Engine E, DamageProbe Player, SceneObject Cam, SceneObject Soldier, enemy_attacking_1 Attack, Animator Anim) AttackerOnPoint(int? allowed = null)
    {
        // A draw over 0 to 2 (exclusive) chooses between the two attacking points, so the rigged 0
        // gives PointA. One value is queued; later draws over that range come from the seeded
        // source.
        var rng = new RiggedRandom().Rig(0, 2, 0);
        // The number of cycles is drawn over 5 inclusive to 15 exclusive. The key must match that
        // range exactly, or the rigged value is never handed out and the seeded draw decides.
        if (allowed is int n) rng.Rig(5, 15, n);
        var e = KindsEngine(random: rng);
        var (player, cam) = PlayerWithCamera(e, Post);
        Wander(e, new Vector3(0, 0, 40), new Vector3(5, 0, 40), new Vector3(-5, 0, 40));
        Firing(e, (PointA, Kind.Open, default), (PointB, Kind.Open, default));
        e.Frames(1); // the distributors copy their lists before the first frame
        var s = Place(e, AttackerTemplate.AttackingAtOnce, PointA);
        return (e, player, cam, s, s.GetScript<enemy_attacking_1>()!, s.GetScript<Animator>()!);
    }

    [Fact]
    public void The_animator_offers_the_states_the_scripts_follow_and_the_parameters_they_set()
    {
        var c = AttackerAnimator.Controller;
        // The names come from the scripts' own lists, so a state added there without a counterpart
        // in the controller fails here.
        foreach (var name in new enemy_movement2().states.Concat(new enemy_attacking_1().states))
            Assert.NotNull(c.FindState(name));
        // ToDictionary throws on a repeated name and the lookups below throw on a missing one, so
        // both mistakes fail the test as well as a wrong type does.
        var types = c.Parameters.ToDictionary(p => p.Name, p => p.Type);
        foreach (var f in new[] { "mover_speed", "rand_idle", "rand_reaction", "rand_running" })
            Assert.Equal(AnimatorParameterType.Float, types[f]);
        foreach (var b in new[] { "being_hit", "being_react", "running", "hide", "attack", "shoot", "Dead" })
            Assert.Equal(AnimatorParameterType.Bool, types[b]);
    }

    /// <summary>
    /// 5 and 14 are the smallest and largest values a draw over 5 to 15 (exclusive) can give.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(14)]
    public void A_stay_has_one_shooting_cycle_more_than_allowed_one_bullet_each_and_every_fifth_goes_at_the_player(int allowed)
    {
        var (e, player, cam, _, attack, anim) = AttackerOnPoint(allowed);
        // The engine arrives inside a tuple, so a second variable is needed to have it disposed at
        // the end of the test.
        using var _e = e;
        var bullets = new List<enemy_bullet_mover>();
        // The condition also gathers bullets each time it is polled. Looking once at the end would
        // miss those already gone by then.
        e.Until(() =>
        {
            CollectNewBullets(e, bullets);
            return anim.GetCurrentStateInfo(0).IsName("crouch_state");
        }, 40f, "the soldier takes cover");

        Assert.Equal(allowed, attack.max_shooting_allowed);
        // Allowed 5 gives 6 bullets and allowed 14 gives 15: the extra cycle counts too.
        Assert.Equal(allowed + 1, attack.bullet_count);
        Assert.Equal(allowed + 1, bullets.Count);
        Assert.False(anim.GetBool("shoot") || anim.GetBool("hide") || anim.GetBool("attack"));
        for (int i = 0; i < bullets.Count; i++)
        {
            var t = bullets[i].target;
            // Bullets are counted from 1 here: of 6 the fifth goes at the player's own position,
            // of 15 the fifth, tenth and fifteenth.
            if ((i + 1) % 5 == 0) { Assert.Equal(player.Obj.Position, t); continue; }
            // The other bullets aim around the camera: a whole step from -2 to 1 sideways, between
            // 1.5 below and 0.5 above, and no shift in depth.
            var off = t - cam.Position;
            Assert.Equal(0f, off.Z);
            Assert.Contains(off.X, new[] { -2f, -1f, 0f, 1f });
            Assert.InRange(off.Y, -1.5f, 0.5f);
        }

        // Cover ends in the run to the other point; the one held is given back.
        var positions = SceneObject.FindWithTag(Tags.DestWand)!.GetScript<position_distributor>()!;
        e.Until(() => attack.is_running, 5f, "the soldier runs on");
        // The soldier held point 0, so with two points the next one must be 1. The flags then read
        // false for the point given back and true for the one now reserved.
        Assert.Equal(1, attack.mover_pos_number);
        Assert.Equal(new[] { false, true }, positions.attacking_free_poses);
    }

    /// <summary>
    /// The two distances sit on either side of the limit, and 0.2 itself still counts as arrived.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.21f, false)]
    public void A_walker_at_most_two_tenths_from_its_wander_point_has_arrived_and_idles(float distance, bool arrives)
    {
        using var e = KindsEngine();
        PlayerWithCamera(e, Post);
        // The soldier stands at the origin, so the X of this single point is its distance.
        Wander(e, new Vector3(distance, 0, 0));
        Firing(e, (PointA, Kind.Open, default));
        var s = Place(e, AttackerTemplate.Name, Vector3.Zero);
        // Without this the soldier would walk during the second that follows, and the 0.21 case
        // could come within 0.2 and arrive too.
        Rooted(s);
        var move = s.GetScript<enemy_movement2>()!;
        e.Seconds(1f);
        Assert.Equal(0, move.mover_pos_number);
        Assert.Equal(!arrives, move.is_normal_moving);
        Assert.Equal(arrives, move.anim_controller!.GetCurrentStateInfo(0).IsName("idle_state"));
    }

    /// <summary>An attacker walking off to its far wander point.</summary>
    private static (Engine E, SceneObject S, enemy_movement2 Move, Animator Anim) Walker()
    {
        var e = KindsEngine();
        PlayerWithCamera(e, Post);
        // The point lies 40 ahead of the soldier's start, so it is still on its way when the tests
        // alarm or hit it.
        Wander(e, new Vector3(0, 0, 60));
        Firing(e, (PointA, Kind.Open, default), (PointB, Kind.Open, default));
        var s = Place(e, AttackerTemplate.Name, new Vector3(0, 0, 20));
        var move = s.GetScript<enemy_movement2>()!;
        e.Until(() => move.is_normal_moving, 1f, "the soldier walks");
        return (e, s, move, move.anim_controller!);
    }

    [Fact]
    public void With_every_wander_point_held_an_attacker_waits_and_takes_one_once_it_is_free()
    {
        using var e = KindsEngine();
        PlayerWithCamera(e, Post);
        var wander = Wander(e, new Vector3(0, 0, 60));
        // The distributor has to take over its list first; slot 0 is then there to be marked.
        e.Frames(1);
        // True means held, whatever the word "free" in the name suggests.
        wander.pos_free_lock_wand[0] = true;
        Firing(e, (PointA, Kind.Open, default), (PointB, Kind.Open, default));
        var s = Place(e, AttackerTemplate.Name, new Vector3(0, 0, 20));
        var move = s.GetScript<enemy_movement2>()!;
        // The request cannot loop: the frames go on, and the soldier stands.
        e.Seconds(1f);
        Assert.False(move.is_normal_moving);
        wander.pos_free_lock_wand[0] = false;
        e.Until(() => move.is_normal_moving, 1f, "the walk once the point is free");
        // The test cleared this flag just above, so true shows that the soldier has reserved the
        // point itself.
        Assert.True(wander.pos_free_lock_wand[0]);
        Assert.Equal(0, move.mover_pos_number);
    }

    [Fact]
    public void An_alarm_while_walking_starts_the_reaction_once_and_then_hands_over_to_the_attack()
    {
        var (e, s, move, anim) = Walker();
        using var _e = e;
        var attack = s.GetScript<enemy_attacking_1>()!;

        s.Send("start_shooting");
        // No frame runs between the message and these checks, so the alarm must take effect inside
        // the call.
        Assert.True(move.is_chukanna);
        Assert.True(anim.GetBool("being_react"));
        e.Until(() => !move.wait_for_anim_start, 1f, "the reaction begins");
        Assert.True(anim.GetCurrentStateInfo(0).IsName("first_reaction_state"));

        s.Send("start_shooting");
        Assert.False(move.wait_for_anim_start); // not followed afresh

        e.Until(() => !move.Enabled, 3f, "the hand-over");
        Assert.True(attack.Enabled);
        Assert.False(anim.GetBool("being_react"));
        e.Until(() => attack.is_running, 1f, "the run to an attacking point");
        Assert.True(anim.GetBool("running"));
        Assert.InRange(attack.agent!.Speed, 3.5f, 4.5f);
        Assert.True(SceneObject.FindWithTag(Tags.DestWand)!.GetScript<position_distributor>()!.pos_free_lock_wand[0],
            "the wander point stays reserved after the hand-over");
    }

    [Fact]
    public void A_hit_during_the_alarm_reaction_ends_in_the_attack()
    {
        var (e, s, move, anim) = Walker();
        using var _e = e;
        s.Send("start_shooting");
        // The hit has to land while the reaction state is really playing, not just after its flag
        // was raised.
        e.Until(() => anim.GetCurrentStateInfo(0).IsName("first_reaction_state"), 1f, "the reaction");

        s.Send("damage_is", 20f);
        Assert.Equal("hit_state", move.current_state_name);
        e.Until(() => !move.Enabled, 4f, "the hand-over after the hit");
        Assert.True(s.GetScript<enemy_attacking_1>()!.Enabled);
        // The hit cuts the reaction short, so the reaction's flag must be cleared on this path
        // too, along with that of the hit.
        Assert.False(anim.GetBool("being_react"));
        Assert.False(anim.GetBool("being_hit"));
    }

    /// <summary>
    /// What the soldier is doing when hit decides the state: hit_state while walking, hit_state_2
    /// while idling.
    /// </summary>
    [Theory]
    [InlineData(true, "hit_state")]
    [InlineData(false, "hit_state_2")]
    public void A_hit_plays_its_hit_state_then_the_attack_begins_and_later_alarms_change_nothing(bool walking, string hitState)
    {
        using var e = KindsEngine();
        PlayerWithCamera(e, Post);
        // The far point keeps the soldier walking. The near one is 0.1 away, inside the arrival
        // distance of 0.2, so it goes to idle.
        Wander(e, walking ? new Vector3(0, 0, 60) : new Vector3(0, 0, 20.1f));
        Firing(e, (PointA, Kind.Open, default), (PointB, Kind.Open, default));
        var s = Place(e, AttackerTemplate.Name, new Vector3(0, 0, 20));
        var move = s.GetScript<enemy_movement2>()!;
        var anim = move.anim_controller!;
        if (walking) e.Until(() => move.is_normal_moving, 1f, "the soldier walks");
        else e.Until(() => anim.GetCurrentStateInfo(0).IsName("idle_state"), 3f, "the soldier idles");

        s.Send("damage_is", 20f);
        Assert.True(move.is_hitted);
        Assert.True(anim.GetBool("being_hit"));
        Assert.Equal(hitState, move.current_state_name);
        e.Until(() => anim.GetCurrentStateInfo(0).IsName(hitState), 0.5f, "the hit state");
        // An alarm during the hit must leave the state being followed as it is, or the hand-over
        // would wait for another animation.
        s.Send("start_shooting");
        Assert.Equal(hitState, move.current_state_name);

        e.Until(() => !move.Enabled, 4f, "the hand-over");
        Assert.False(anim.GetBool("being_hit"));
        Assert.True(s.GetScript<enemy_attacking_1>()!.Enabled);
        // Health starts at 100 and one hit of 20 was sent; the alarm takes nothing.
        Assert.Equal(80, s.GetScript<enemy_damage>()!.health_value);
    }

    [Fact]
    public void A_hit_on_a_shooting_attacker_flags_it_for_a_fifth_of_a_second_and_the_count_goes_on()
    {
        var (e, _, _, s, attack, anim) = AttackerOnPoint(6);
        using var _e = e;
        e.Until(() => attack.bullet_count == 2, 10f, "two shots");

        s.Send("damage_is", 50f);
        Assert.True(anim.GetBool("being_hit"));
        // The checks at 0.15 s and 0.25 s enclose the fifth of a second for which the flag stays
        // up.
        e.Seconds(0.15f);
        Assert.True(anim.GetBool("being_hit"));
        e.Seconds(0.1f);
        Assert.False(anim.GetBool("being_hit"));

        e.Until(() => anim.GetCurrentStateInfo(0).IsName("crouch_state"), 20f, "cover");
        // Six allowed cycles still give 6 + 1 = 7 bullets, so the hit neither ends the stay early
        // nor costs or adds a shot.
        Assert.Equal(7, attack.bullet_count);
    }

    [Fact]
    public void While_the_golden_bullet_flies_no_bullet_leaves_and_a_dead_attacker_gives_its_point_back()
    {
        var (e, _, _, s, attack, _) = AttackerOnPoint();
        using var _e = e;
        e.Until(() => attack.bullet_count == 1, 5f, "the first shot");

        // This flag is static and shared by the whole process, so it must be lowered again before
        // shooting can go on.
        golden_effect_controller.is_golden_bullet = true;
        e.Seconds(4f);
        Assert.Equal(1, attack.bullet_count);
        golden_effect_controller.is_golden_bullet = false;
        e.Until(() => attack.bullet_count == 2, 5f, "shooting goes on");

        var positions = SceneObject.FindWithTag(Tags.DestWand)!.GetScript<position_distributor>()!;
        // The point is checked as held first, so that the false after the kill shows a release and
        // not a point never taken.
        Assert.True(positions.attacking_free_poses[0]);
        // 150 is more than the full health of 100, so this one message kills. The point is given
        // back within the call, as no frame runs before the checks.
        s.Send("damage_is", 150f);
        Assert.False(positions.attacking_free_poses[0]);
        Assert.False(attack.Enabled);
        Assert.Equal("dead_soldier", s.Tag);
    }
}
