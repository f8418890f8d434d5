/*
 * Checks how a soldier moves between wander points and firing points: when it counts as arrived,
 * how it looks around, how long it fires from a place, how it uses pillars, and what halts it or
 * sets it going again. The rig places numbered points, "start_shooting" raises the alarm, and the
 * tests step the engine while reading the movement script, its animator flags and its NavAgent. A
 * new point is handed out at once, but the run to it starts about a tenth of a second later, so
 * several tests look both before and after that delay.
 */
using Brasshelm.Game.Mission;
using System.Numerics;
using Brasshelm.Game.Enemies;
using Brasshelm.Platform;
using Brasshelm.Platform.Navigation;
using static Brasshelm.Game.Tests.Enemies.EnemyRig;

namespace Brasshelm.Game.Tests.Enemies;

public class MovementTests
{
    private static readonly Vector3 Post = new(0, 8, -60);
    private static readonly Vector3 Start = new(10, 0, 10);

    /// <summary>A soldier that cannot walk, at <see cref="Start"/>.</summary>
    private static (SceneObject Soldier, enemy_movement1 Move) Standing(Engine e)
    {
        var s = Soldier(e, Start);
        // With no speed the soldier keeps the exact distance the test gave it, so a threshold can
        // be tested to a hundredth.
        s.GetScript<NavAgent>()!.Speed = 0f;
        return (s, s.GetScript<enemy_movement1>()!);
    }

    /// <summary>
    /// The limit is inclusive: exactly 1.0 has arrived, 1.001 has not.
    /// </summary>
    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(0.5f, true)]
    [InlineData(1.001f, false)]
    public void A_soldier_within_one_unit_of_its_wander_point_has_arrived_and_looks_around(float distance, bool arrives)
    {
        using var e = NewEngine();
        PlayerAt(e, Post);
        Wander(e, Start + new Vector3(distance, 0, 0));
        var (_, move) = Standing(e);
        e.Frames(30);
        // The point was handed out in every case, so a soldier that has not arrived is held back
        // by the distance alone.
        Assert.Equal(0, move.recieve_pos_wand);
        Assert.Equal(arrives, move.anim!.GetBool("look_here_there"));
        Assert.Equal(arrives, move.seeing_around);
        Assert.Equal(arrives, move.anim.GetCurrentStateInfo(0).IsTag("look_here_there_tag"));
    }

    [Fact]
    public void Look_arounds_alternate_starting_with_look_here_there_and_each_ends_in_a_new_wander_request()
    {
        using var e = NewEngine();
        PlayerAt(e, Post);
        // Both points lie half a unit away, so whichever is handed out the soldier has already
        // arrived and goes straight into a look-around.
        Wander(e, Start + new Vector3(0.5f, 0, 0), Start + new Vector3(0, 0, 0.5f));
        var (_, move) = Standing(e);
        var tags = new List<string>();
        for (int i = 0; i < 60 * 25; i++)
        {
            e.Step(1f / 60f);
            string tag = move.anim!.GetCurrentStateInfo(0).Tag;
            // Only a change of tag is noted, and untagged states between are skipped. The same
            // look-around twice running would therefore show as one entry and break the expected
            // order.
            if (tag.Length > 0 && (tags.Count == 0 || tags[^1] != tag)) tags.Add(tag);
        }
        Assert.True(tags.Count >= 3, string.Join(", ", tags));
        Assert.Equal(new[] { "look_here_there_tag", "idle_look_tag", "look_here_there_tag" }, tags.Take(3));
    }

    [Fact]
    public void A_soldier_alarmed_before_its_start_up_runs_to_a_firing_point_a_tenth_later_and_ignores_its_wander_answer()
    {
        using var e = NewEngine();
        PlayerAt(e, Post);
        var wander = Wander(e, new Vector3(-20, 0, 30));
        var firing = Firing(e, (new Vector3(20, 0, 30), Kind.Open, default));
        var s = Soldier(e, Start);
        // Sent before any frame has run, so the alarm comes ahead of the soldier's own start-up.
        s.SendOptional("start_shooting");
        var move = s.GetScript<enemy_movement1>()!;
        Assert.Equal(0, move.recieve_pos_firing);
        Assert.True(firing.pos_free_lock_fired[0]);
        Assert.True(move.anim!.GetBool("scared_run"));

        // Three frames are about 0.05 s, too early for the delayed run.
        e.Frames(3);
        var agent = s.GetScript<NavAgent>()!;
        Assert.False(agent.HasPath);
        // The wander request was still made and its point marked, but the soldier did not take the
        // answer: its index stays -1.
        Assert.True(wander.pos_free_lock_wand[0]);
        Assert.Equal(-1, move.recieve_pos_wand);
        // Eight frames in all, about 0.13 s, so the tenth has passed.
        e.Frames(5);
        Assert.True(agent.HasPath);
        Assert.Equal(new Vector3(20, 0, 30), move.target_point_firing);
        Assert.Equal(ScaredRunState, move.anim.GetCurrentStateInfo(0).Name);
    }

    private const string ScaredRunState = "scared_run";

    [Theory]
    [InlineData(Kind.Open)]
    [InlineData(Kind.Blocker)]
    public void Fifteen_firing_cycles_at_a_point_then_a_new_point_and_the_run_at_speed_four_a_tenth_later(Kind kind)
    {
        using var e = NewEngine();
        using var log = new LogCapture();
        PlayerAt(e, Post);
        // Two points are needed, as the test waits for the index to change.
        Firing(e, (new Vector3(10, 0, 20), kind, default), (new Vector3(-10, 0, 20), kind, default));
        var s = Soldier(e, Start);
        s.SendOptional("start_shooting");
        var move = s.GetScript<enemy_movement1>()!;
        var agent = s.GetScript<NavAgent>()!;
        int first = move.recieve_pos_firing;

        e.Until(() => move.crouching, 20f, "the first firing stand");
        // The crouching field is set at both kinds of point, but the animator's crouch flag only
        // behind a blocker.
        Assert.Equal(kind == Kind.Blocker, move.anim!.GetBool("crouch"));
        e.Until(() => move.recieve_pos_firing != first, 80f, "a new firing point");
        // The script's own log line is counted, one for each firing cycle. By the time the new
        // point is held the counter is back at 0.
        Assert.Equal(15, log.Count("print for fire, for blocker"));
        Assert.Equal(0, move.fifteen_times);
        Assert.True(move.anim.GetBool("after_fire_simple_run"));
        Assert.Equal(4f, agent.Speed);
        // The new point is already chosen here, but the soldier must not be running yet.
        Assert.False(agent.HasPath && !agent.IsStopped);

        // Seven frames are about 0.12 s, just past the delay.
        e.Frames(7);
        Assert.True(agent.HasPath && !agent.IsStopped);
        Assert.Equal(move.target_transform_for_firing!.Position, move.target_point_firing);
    }

    [Fact]
    public void A_soldier_steps_out_from_a_pillar_once_in_its_life_and_leaves_later_pillars_after_fifteen_frames()
    {
        using var e = NewEngine();
        PlayerAt(e, Post);
        var a = new Vector3(0, 0, 20);
        var b = new Vector3(0, 0, 32);
        // Side points close enough that a soldier stopping within 1 of the pillar is within 2 of its side point.
        var sideA = a + new Vector3(1.5f, 0, 0);
        var sideB = b + new Vector3(1.5f, 0, 0);
        Firing(e, (a, Kind.Pillar, sideA), (b, Kind.Pillar, sideB));
        var s = Soldier(e, new Vector3(0, 0, 10));
        s.SendOptional("start_shooting");
        var move = s.GetScript<enemy_movement1>()!;
        var agent = s.GetScript<NavAgent>()!;

        int stepOuts = 0, requests = 0, framesAtB = -1, longestAtB = 0;
        var dest = agent.Destination;
        // The first point is already held here, so only later changes count as requests.
        int held = move.recieve_pos_firing;
        for (int i = 0; i < 60 * 20; i++)
        {
            e.Step(1f / 60f);
            // A step-out shows as a new agent destination equal to one of the side points. The run
            // to the pillar itself is not counted.
            if (agent.Destination != dest)
            {
                dest = agent.Destination;
                if (dest == sideA || dest == sideB) stepOuts++;
            }
            // The count restarts at -1, so the first waiting frame reads 0 and fifteen frames read
            // 14.
            if (move.recieve_pos_firing != held) { held = move.recieve_pos_firing; requests++; framesAtB = -1; }
            // Index 1 is the second pillar. The longest wait is kept because the soldier may come
            // back to it.
            if (held == 1 && move.pillar_bool) longestAtB = Math.Max(longestAtB, ++framesAtB);
        }
        Assert.Equal(1, stepOuts);
        Assert.True(move.one_time && move.pillar_check);
        // Several requests show that the soldier kept moving between the pillars, so the single
        // step-out is not just the mark of one that got stuck.
        Assert.True(requests >= 3, $"{requests} requests");
        // Fifteen counted frames, the first on the frame the pillar wait is seen.
        Assert.InRange(longestAtB, 13, 16);
    }

    [Theory]
    [InlineData(1.99f, true)]
    [InlineData(2.0f, false)]
    public void A_soldier_has_stepped_out_only_when_closer_than_two_to_the_side_point(float sideDistance, bool arrived)
    {
        using var e = NewEngine();
        PlayerAt(e, Post);
        // The pillar stands where the soldier does, so it has arrived at once, and only the side
        // point's distance decides.
        Firing(e, (Start, Kind.Pillar, Start + new Vector3(sideDistance, 0, 0)));
        var (s, move) = Standing(e);
        s.SendOptional("start_shooting");
        e.Until(() => move.one_time, 5f, "the step-out");
        // Gives the script time to judge the distance. Here the limit is strict: at 1.99 it fires
        // from the pillar, at 2.0 it runs on.
        e.Frames(20);
        Assert.Equal(arrived, move.anim!.GetBool("start_fire_for_pillar"));
        Assert.Equal(!arrived, move.anim.GetBool("after_pillar_run"));
    }

    [Fact]
    public void A_hit_that_does_not_kill_halts_a_running_soldier_for_a_second_and_it_then_runs_on_to_its_firing_point()
    {
        using var e = NewEngine();
        PlayerAt(e, Post);
        Firing(e, (new Vector3(10, 0, 60), Kind.Open, default));
        var s = Soldier(e, Start);
        s.SendOptional("start_shooting");
        var move = s.GetScript<enemy_movement1>()!;
        e.Seconds(1f);

        // The level is raised before the hit so that 50 points wound and do not kill.
        GameManager.level_no = 10;
        s.Send("damage_is", 50f);
        var at = s.Position;
        // Just short of the one-second halt; the small tolerance allows for a last bit of
        // movement.
        e.Seconds(0.9f);
        Assert.True(Vector3.Distance(at, s.Position) < 0.05f, "the hit did not halt the soldier");
        // It used to stand there for good: no request is made on the way, so the mission could not end.
        e.Seconds(30f);
        Assert.True(Vector3.Distance(s.Position, move.target_point_firing) < 1.5f, $"stands at {s.Position}, short of {move.target_point_firing}");
    }

    [Fact]
    public void The_golden_bullet_stop_halts_the_soldier_and_the_delayed_run_sets_it_going_again()
    {
        using var e = NewEngine();
        PlayerAt(e, Post);
        Firing(e, (new Vector3(10, 0, 60), Kind.Open, default), (new Vector3(-10, 0, 60), Kind.Open, default));
        var s = Soldier(e, Start);
        s.SendOptional("start_shooting");
        var move = s.GetScript<enemy_movement1>()!;
        var agent = s.GetScript<NavAgent>()!;
        e.Seconds(1f);
        Assert.True(agent.Velocity.Length() > 1f);

        s.Send("golden_shot_stop_navmesh_agent");
        var at = s.Position;
        e.Seconds(1f);
        Assert.Equal(at, s.Position);
        Assert.True(move.firing_mode_activated);

        // Hands back the point it holds and asks for the next, which starts the delayed run. Half
        // a second covers the delay and some distance.
        move.set_next_firing_pos_for_firing(move.target_transform_for_firing!, move.recieve_pos_firing);
        e.Seconds(0.5f);
        Assert.True(Vector3.Distance(at, s.Position) > 0.5f);
    }

    [Fact]
    public void A_soldier_runs_round_a_building_between_it_and_its_firing_point()
    {
        // The rig's engine has only open ground, so this test takes the plain fixture and sets the
        // level and the walking area itself.
        using var e = GameFixture.NewEngine();
        Brasshelm.Game.Mission.GameManager.level_no = 1;
        // The size is given as half-extents, so the building covers x from -6 to 6 and z from 18
        // to 22, right across the straight line.
        var house = NavObstacle.Box(new Vector3(0, 0, 20), new Vector3(6, 3, 2));
        NavigationSystem.Of(e).Area = NavArea.FromObstacles(new NavBounds(-50, -50, 50, 80), new[] { house });
        PlayerAt(e, Post);
        Firing(e, (new Vector3(0, 0, 30), Kind.Open, default));
        var s = Soldier(e, new Vector3(0, 0, 10));
        s.SendOptional("start_shooting");
        var move = s.GetScript<enemy_movement1>()!;
        var agent = s.GetScript<NavAgent>()!;
        e.Frames(10);
        // A straight path has two corners, its start and its end; more means that it bends.
        Assert.True(agent.Corners.Count > 2);
        for (int i = 0; i < 60 * 20 && !move.crouching; i++)
        {
            e.Step(1f / 60f);
            var p = s.Position;
            // The comparison is strict, so walking along the wall itself is allowed.
            Assert.False(MathF.Abs(p.X) < 6f && MathF.Abs(p.Z - 20f) < 2f, $"inside the building at {p}");
        }
        Assert.True(move.crouching);
        Assert.True(Vector3.Distance(s.Position, new Vector3(0, 0, 30)) <= 1f);
    }
}
