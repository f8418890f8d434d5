/*
 * Runs NavAgent scripts through a real engine, frame by frame, and checks where they end up, how
 * they move and what their state properties report. The tests build an engine and, but for one, a
 * walkable area, put agents in through NavFixture, give destinations, step time by hand and then
 * compare positions and distances. Movement happens only in Engine.Step, so a value read between
 * two steps is a frozen state. The area is set on the engine's NavigationSystem before
 * destinations are given, because SetDestination plans its path during the call.
 */
using System.Numerics;
using Brasshelm.Platform.Navigation;
using static Brasshelm.Platform.Tests.Navigation.NavFixture;

namespace Brasshelm.Platform.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// Equals the default radius in NavFixture.Agent, so the margin the area keeps round obstacles
    /// and the size of the agents agree.
    /// </summary>
    private const float R = 0.4f;
    /// <summary>
    /// The box takes half sizes: the wall covers x -6..6 and z -0.25..0.25. Grown by R, it keeps
    /// agent centres out of x -6.4..6.4, z -0.65..0.65.
    /// </summary>
    private static readonly NavObstacle Wall = NavObstacle.Box(V(0, 0), new Vector3(6f, 1f, 0.25f));

    /// <summary>
    /// Gives an engine whose 30 by 30 area reaches from -15 to 15 on both axes. The caller owns the
    /// engine and has to dispose it.
    /// </summary>
    private static (Engine, NavArea) World(params NavObstacle[] obstacles)
    {
        var e = NewEngine();
        var area = NavArea.FromObstacles(NavBounds.FromCenter(Vector3.Zero, 30f, 30f), obstacles, new NavAreaSettings { AgentRadius = R });
        NavigationSystem.Of(e).Area = area;
        return (e, area);
    }

    /// <summary>
    /// Run once to the very point and once stopping 1.5 short of it, with the same path in both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Walks_round_a_wall_and_stops_at_the_stopping_distance(float stopping)
    {
        var (e, _) = World(Wall);
        // A deconstructed variable can't be declared with using, so a second name takes over
        // disposing the engine when the test ends.
        using var _e = e;
        var agent = Agent(e, V(0, -5));
        agent.StoppingDistance = stopping;
        Assert.True(agent.SetDestination(V(0, 5)));
        // No frame has run yet, so this holds only if the path was worked out inside
        // SetDestination.
        Assert.False(agent.PathPending);
        // The straight line is 10 long. Round the grown end at (6.4, ±0.65) it is 2 * 7.74 + 1.3,
        // about 16.8, so 12 tells the two apart with room to spare.
        Assert.True(agent.RemainingDistance > 12f, "the way leads round the wall");

        float closest = float.MaxValue;
        bool arrived = RunUntil(e, () =>
        {
            // RunUntil calls this before each step and once more at the end, so the smallest
            // clearance covers the whole walk. It is measured to the wall as given, hence the
            // limit of R below.
            closest = MathF.Min(closest, Clearance(agent.Obj.Position, Wall));
            return agent.HasArrived;
        }, 20f);

        Assert.True(arrived);
        Assert.True(closest >= R - 1e-3f, $"came within {closest} of the wall");
        // Half a second more shows that the arrival lasts: the agent neither creeps on nor drifts
        // back.
        Frames(e, 30);
        // The path still leads to the destination itself, so what remains of it is the stopping
        // distance, not zero. The last leg is straight, which makes the flat distance the same.
        Assert.Equal(stopping, agent.RemainingDistance, 0.02f);
        Assert.Equal(stopping, Flat(agent.Obj.Position, V(0, 5)), 0.02f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
    }

    /// <summary>
    /// Speed grows by Acceleration * Dt a frame: 8 / 60 = 0.133 after the first step and 0.267
    /// after the second.
    /// </summary>
    [Fact]
    public void Speeds_up_with_its_acceleration_and_keeps_to_its_speed()
    {
        var (e, _) = World();
        using var _e = e;
        var agent = Agent(e, V(-10, 0), speed: 4f);
        agent.Acceleration = 8f;
        agent.SetDestination(V(10, 0));
        e.Step(Dt); // starts and takes its first step
        Assert.Equal(8f * Dt, agent.Velocity.Length(), 1e-3f);
        e.Step(Dt);
        Assert.Equal(2f * 8f * Dt, agent.Velocity.Length(), 1e-3f);
        // Full speed takes 4 / 8 = 0.5 s, or 30 frames. After 62 frames only about 3 of the 20
        // units are walked, so braking for the goal can't disturb the reading.
        Frames(e, 60);
        Assert.Equal(4f, agent.Velocity.Length(), 1e-3f);
        Assert.Equal(1f, agent.Velocity.X / agent.Velocity.Length(), 1e-3f);
    }

    [Fact]
    public void Turns_towards_its_motion_no_faster_than_its_angular_speed()
    {
        var (e, _) = World();
        using var _e = e;
        var agent = Agent(e, V(0, 0));
        agent.AngularSpeed = 90f;
        agent.SetDestination(V(10, 0)); // facing +z, walking +x: a quarter turn
        // One step gets the agent moving, so that the next one is measured as a whole frame of
        // turning: 90 / 60 = 1.5 degrees.
        e.Step(Dt);
        var before = agent.Obj.Rotation;
        e.Step(Dt);
        Assert.Equal(90f * Dt, Euler.Angle(before, agent.Obj.Rotation), 0.05f);
        // 72 frames at 1.5 degrees would make 108, enough for the quarter turn, while the goal 10
        // units away is not reached yet.
        Frames(e, 70);
        Assert.Equal(90f, agent.Obj.EulerAngles.Y, 0.1f);

        // The new way bends off to -z. With rotation left on, 20 frames would turn the agent by up
        // to 30 degrees, so an unchanged yaw shows that the switch works.
        agent.UpdateRotation = false;
        agent.SetDestination(V(10, -10));
        Frames(e, 20);
        Assert.Equal(90f, agent.Obj.EulerAngles.Y, 0.1f);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void Agents_sent_to_one_point_end_apart_and_still(int count)
    {
        var (e, _) = World();
        using var _e = e;
        var agents = new List<NavAgent>();
        for (int i = 0; i < count; i++)
        {
            // Starts lie 3 apart in x and alternate between z -6 and -5, so no two agents overlap
            // at the beginning.
            var a = Agent(e, V(-6 + 3 * i, -6 + (i % 2)), name: $"a{i}");
            a.SetDestination(V(0, 4));
            agents.Add(a);
        }

        // The longest way, 11.7 units at speed 3.5, takes under 4 s. The rest of the 10 s is for
        // the group to settle round the shared point.
        Frames(e, 60 * 10);

        for (int i = 0; i < count; i++)
        {
            // Compared exactly: agents that keep jostling for the point would show a small
            // velocity here.
            Assert.Equal(Vector3.Zero, agents[i].Velocity);
            Assert.True(Flat(agents[i].Obj.Position, V(0, 4)) < 2.5f, $"a{i} stopped far from the point");
            // Starting at i + 1 checks each pair once, ten pairs for five agents.
            for (int j = i + 1; j < count; j++)
            {
                float d = Flat(agents[i].Obj.Position, agents[j].Obj.Position);
                Assert.True(d >= 2f * R - 0.02f, $"a{i} and a{j} are {d} apart");
            }
        }
        // Standing apart is not enough, since a group could halt early: at least one agent must be
        // within one body width, 0.8, of the point.
        Assert.Contains(agents, a => Flat(a.Obj.Position, V(0, 4)) <= 2f * R);
    }

    [Fact]
    public void An_agent_idling_beside_a_destination_does_not_keep_another_from_it()
    {
        var (e, _) = World();
        using var _e = e;
        // It stands 0.9 from the goal, just over the 0.8 that two radii need, so both fit. It gets
        // no destination and must not be pushed aside either.
        var idle = Agent(e, V(0.9f, 4), name: "idle");
        var walker = Agent(e, V(0, -6), name: "walker");
        walker.SetDestination(V(0, 4));
        Assert.True(RunUntil(e, () => walker.HasArrived, 10f));
        Assert.Equal(0f, Flat(walker.Obj.Position, V(0, 4)), 0.02f);
        Assert.Equal(0f, Flat(idle.Obj.Position, V(0.9f, 4)), 0.02f);
    }

    [Fact]
    public void A_crowd_rounding_one_wall_end_gets_through_to_every_destination()
    {
        var (e, _) = World(Wall);
        using var _e = e;
        var agents = new List<(NavAgent Agent, Vector3 To)>();
        for (int i = 0; i < 12; i++)
        {
            // A block of twelve south of the wall, all bound for a row north of it: every way bends round
            // the same end of the wall.
            var a = Agent(e, V(-4 + (i % 4) * 1.2f, -3 - (i / 4) * 1.2f), speed: 3f + (i % 3) * 0.5f, name: $"a{i}");
            // Goals run from x -7 to 6.2 in steps of 1.2, wider than an agent's 0.8, so all twelve
            // can stand on their points at once.
            var to = V(-7 + i * 1.2f, 6);
            a.SetDestination(to);
            agents.Add((a, to));
        }
        // Holds only when all have arrived in the same frame. Arguments are evaluated from left to
        // right, so the message is built after the run and names those still on their way.
        Assert.True(RunUntil(e, () => agents.TrueForAll(x => x.Agent.HasArrived), 30f),
            string.Join("; ", agents.Where(x => !x.Agent.HasArrived).Select(x => $"{x.Agent.Name} at {x.Agent.Obj.Position}")));
        // Others passing may nudge one that stands already, but only slightly.
        foreach (var (a, to) in agents)
            Assert.True(Flat(a.Obj.Position, to) <= 0.2f, $"{a.Name} stopped {Flat(a.Obj.Position, to)} from its point");
    }

    [Fact]
    public void Two_agents_meeting_head_on_in_a_corridor_pass_each_other()
    {
        // The inner faces are at z ±1.3. Less the radius, centres may move within ±0.9, a band of
        // 1.8, and two agents side by side need 0.8 of it.
        var (e, _) = World(
            NavObstacle.Box(V(0, 1.6f), new Vector3(10f, 1f, 0.3f)),
            NavObstacle.Box(V(0, -1.6f), new Vector3(10f, 1f, 0.3f)));
        using var _e = e;
        // The walls reach x ±10, so both agents start outside, on the same line, and have to meet
        // within the corridor.
        var a = Agent(e, V(-12, 0), name: "a");
        var b = Agent(e, V(12, 0), name: "b");
        a.SetDestination(V(12, 0));
        b.SetDestination(V(-12, 0));
        float closest = float.MaxValue;
        bool both = RunUntil(e, () =>
        {
            // Tracks the gap between the centres in every frame, as a brief overlap would not show
            // in the end positions.
            closest = MathF.Min(closest, Flat(a.Obj.Position, b.Obj.Position));
            return a.HasArrived && b.HasArrived;
        }, 30f);
        Assert.True(both, $"a at {a.Obj.Position}, b at {b.Obj.Position}");
        // Touching bodies are 0.8 apart, and the test allows 0.05 of overlap, so 0.75 is the
        // limit.
        Assert.True(closest >= 2f * R - 0.05f, $"they came {closest} close");
    }

    [Fact]
    public void Stopping_holds_the_agent_with_its_path_and_resuming_walks_on()
    {
        var (e, _) = World(Wall);
        using var _e = e;
        var agent = Agent(e, V(0, -5));
        agent.SetDestination(V(0, 5));
        Frames(e, 60);
        float remaining = agent.RemainingDistance;

        // Takes effect without a step: the velocity must read zero straight away, and the position
        // is then compared exactly over a second of frames.
        agent.IsStopped = true;
        var held = agent.Obj.Position;
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Frames(e, 60);
        Assert.Equal(held, agent.Obj.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(remaining, agent.RemainingDistance, 1e-3f);

        // A new destination while stopped is taken but not walked.
        agent.SetDestination(V(2, 6));
        Frames(e, 10);
        Assert.Equal(held, agent.Obj.Position);

        // Resuming must follow the destination given during the stop, (2, 6), and not the earlier
        // (0, 5).
        agent.IsStopped = false;
        Assert.True(RunUntil(e, () => agent.HasArrived, 20f));
        Assert.Equal(0f, Flat(agent.Obj.Position, V(2, 6)), 0.02f);

        agent.SetDestination(V(-4, 6));
        Frames(e, 20);
        // Called in mid-walk, a third of a second after setting off. The agent has to halt on the
        // spot without coasting, and with no path the remaining distance is exactly 0.
        agent.ResetPath();
        held = agent.Obj.Position;
        Frames(e, 20);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(held, agent.Obj.Position);
    }

    [Fact]
    public void Game_time_scale_zero_freezes_agents()
    {
        var (e, _) = World(Wall);
        using var _e = e;
        var a = Agent(e, V(0, -5), name: "a");
        var b = Agent(e, V(0.1f, -5), name: "b"); // overlapping: the crowd would push them apart
        a.SetDestination(V(0, 5));
        // One step under way first, so the freeze is tested on agents that already have a velocity
        // and an overlap to resolve.
        e.Step(Dt);
        e.Time.TimeScale = 0f;
        var pa = a.Obj.Position;
        var pb = b.Obj.Position;
        // Steps still come with a full Dt. Only the scale makes game time stand still, and
        // positions must match to the last bit.
        Frames(e, 120);
        Assert.Equal(pa, a.Obj.Position);
        Assert.Equal(pb, b.Obj.Position);

        e.Time.TimeScale = 1f;
        Frames(e, 10);
        Assert.NotEqual(pa, a.Obj.Position);
    }

    [Fact]
    public void Destination_in_an_obstacle_is_reached_at_its_nearest_free_point()
    {
        var box = NavObstacle.Box(V(0, 0), new Vector3(2f, 1f, 2f));
        var (e, _) = World(box);
        using var _e = e;
        var agent = Agent(e, V(0, -8));
        Assert.True(agent.SetDestination(V(0, 1.5f))); // nearest free point: beyond the +z face
        // A destination moved out of an obstacle still counts as complete; Partial is for goals
        // that can't be reached.
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.True(RunUntil(e, () => agent.HasArrived, 20f));
        Assert.Equal(0f, agent.Obj.Position.X, 0.01f);
        // From z 1.5 the +z face is 0.5 away and the side faces 2, so the point moves straight out
        // to 2 + 0.4 = 2.4 and keeps its x.
        Assert.Equal(2f + R, agent.Obj.Position.Z, 0.01f);
    }

    [Fact]
    public void Unreachable_destination_reports_false_and_the_agent_walks_to_the_nearest_reachable_point()
    {
        // The boxes overlap at the corners and close the ring. Free ground inside reaches ±(2.7 -
        // 0.4) = ±2.3, so the goal (0, -2) is walkable but cut off.
        var ring = new[]
        {
            NavObstacle.Box(V(0, 3), new Vector3(3.3f, 1f, 0.3f)),
            NavObstacle.Box(V(0, -3), new Vector3(3.3f, 1f, 0.3f)),
            NavObstacle.Box(V(3, 0), new Vector3(0.3f, 1f, 3.3f)),
            NavObstacle.Box(V(-3, 0), new Vector3(0.3f, 1f, 3.3f)),
        };
        var (e, _) = World(ring);
        using var _e = e;
        var agent = Agent(e, V(0, -10));
        // Free ground inside the ring, nearest to its -z side.
        Assert.False(agent.SetDestination(V(0, -2)));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.True(agent.HasPath);
        Assert.True(RunUntil(e, () => agent.HasArrived, 20f));
        // The grown outer side lies at z -3.7. The agent may stop up to 0.1 short of it but only
        // 0.01 past it.
        Assert.InRange(agent.Obj.Position.Z, -3.3f - R - 0.1f, -3.3f - R + 0.01f);
        Assert.InRange(agent.Obj.Position.X, -0.3f, 0.3f);
    }

    [Fact]
    public void Disabled_or_removed_agents_leave_the_crowd()
    {
        var (e, _) = World();
        using var _e = e;
        var nav = NavigationSystem.Of(e);
        var a = Agent(e, V(0, 0), name: "a");
        var b = Agent(e, V(5, 0), name: "b");
        // Both are listed as soon as they are added, in that order and without a step.
        Assert.Equal(new[] { a, b }, nav.Agents);

        a.SetDestination(V(-5, 0));
        a.Enabled = false;
        // Read after disabling, so it is the place where the agent must stay although it has a
        // destination.
        var held = a.Obj.Position;
        Frames(e, 30);
        Assert.Equal(held, a.Obj.Position);
        Assert.Equal(new[] { b }, nav.Agents);

        // b walks through where a stands: a is no longer in its way.
        b.SetDestination(V(-5, 0));
        Assert.True(RunUntil(e, () => b.HasArrived, 10f));
        Assert.Equal(held, a.Obj.Position);
        Assert.Equal(0f, Flat(b.Obj.Position, V(-5, 0)), 0.02f);

        // Enabling counts at once, whereas the two removals by Destroy below are checked only
        // after a step.
        a.Enabled = true;
        Assert.Contains(a, nav.Agents);
        Script.Destroy(b);
        e.Step(Dt);
        Assert.Equal(new[] { a }, nav.Agents);
        SceneObject.Destroy(a.Obj);
        e.Step(Dt);
        Assert.Empty(nav.Agents);
    }

    [Fact]
    public void Agents_stand_on_the_ground_height_and_warp_onto_free_ground()
    {
        var e = NewEngine();
        using var _e = e;
        static float Slope(float x, float z) => 0.2f * x;
        // Built by hand because World offers no ground height. The slope rises 0.2 for each unit
        // of x.
        var area = NavArea.FromObstacles(NavBounds.FromCenter(Vector3.Zero, 30f, 30f),
            new[] { NavObstacle.Circle(V(0, 5), 1f) }, new NavAreaSettings { AgentRadius = R, GroundHeight = Slope });
        NavigationSystem.Of(e).Area = area;
        // Starts at y 3, though the ground at x -5 is at -1. The first step must already put it on
        // the ground plus BaseOffset, near -0.9.
        var agent = Agent(e, new Vector3(-5, 3, 0));
        agent.BaseOffset = 0.1f;
        agent.SetDestination(V(5, 0));
        for (int i = 0; i < 60; i++)
        {
            e.Step(Dt);
            var p = agent.Obj.Position;
            Assert.Equal(Slope(p.X, p.Z) + 0.1f, p.Y, 1e-4f);
        }

        // The target is only 0.2 from the centre of the circle, so the agent is moved out to the
        // grown rim at 1 + 0.4 = 1.4. Warp still reports success and drops the path.
        Assert.True(agent.Warp(V(0, 5.2f)));
        Assert.False(agent.HasPath);
        Assert.Equal(1f + R, Flat(agent.Obj.Position, V(0, 5)), 0.01f);
    }

    [Fact]
    public void The_area_is_dropped_when_the_scene_is_replaced()
    {
        var (e, _) = World();
        using var _e = e;
        e.Scenes.Register("next", _ => { });
        e.Scenes.LoadSceneNow("next");
        // The area goes with its scene, while the system itself stays the same object for the
        // engine.
        Assert.Null(NavigationSystem.Of(e).Area);
        Assert.Same(NavigationSystem.Of(e), e.GetSystem<NavigationSystem>());
    }

    [Fact]
    public void Without_an_area_agents_walk_straight_and_say_so_once()
    {
        var e = NewEngine();
        using var _e = e;
        // Opened before the agent exists, so a warning from the first SetDestination is caught as
        // well.
        using var log = new LogCapture();
        var agent = Agent(e, new Vector3(0, 2, 0));
        agent.SetDestination(new Vector3(3, 0, 4));
        agent.SetDestination(new Vector3(3, 0, 4));
        Assert.True(RunUntil(e, () => agent.HasArrived, 5f));
        // The goal has y 0 but the agent ends at y 2: without an area nothing sets a height, and
        // it keeps its own.
        Assert.Equal(0f, Vector3.Distance(new Vector3(3, 2, 4), agent.Obj.Position), 1e-4f);
        // Two destinations were given, so exactly one matching line shows that the warning isn't
        // repeated.
        Assert.Single(log.Lines, l => l.Line.Contains("navigation: no walkable area"));
    }
}
