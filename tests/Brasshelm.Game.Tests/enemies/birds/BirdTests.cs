/*
 * Covers the attacking bird from flight between way points to its dive at the player, the
 * slow-motion strike and the kill, along with the curve slide of a panel. The bird takes its
 * speeds from the object tagged "env" and its points from the container tagged
 * "bird_moving_container", so the helpers normally add both before the bird is placed and a frame
 * is run. "start_shooting" begins the dive, the dive asks the effect object for its effect, and
 * "start_killing_player" begins the strike, which ends in kill_the_player. Probes replace the
 * player or the effect where a test needs counts, times or distances; one test runs the real
 * effect. Some tests change the static Clock.TimeScale, which affects how game time passes.
 */
using System.Numerics;
using Brasshelm.Game.Enemies;
using Brasshelm.Game.Enemies.Birds;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Rendering;
using Brasshelm.Game.Tests.Barrels;
using static Brasshelm.Game.Tests.Attackers.KindsRig;
using Brasshelm.Game.Scenes.Templates;

namespace Brasshelm.Game.Tests.Birds;

/// <summary>Stands in for the player: records the close-range kill.</summary>
internal sealed class KillProbe : Script
{
    /// <summary>
    /// A count and not a flag, so that a second kill during the later flight would show.
    /// </summary>
    public int kills;
    public float at;
    /// <summary>
    /// Clock.Time is game time, so slow motion shortens what is measured between two readings.
    /// </summary>
    public void kill_the_player() { kills++; at = Clock.Time; }
    public void make_damage(float amount) { }
}

/// <summary>Stands in for the attack effect: records the bird's distance from its target at each request.</summary>
internal sealed class EffectProbe : Script
{
    /// <summary>
    /// Must be set before the effect is requested, as the handler reads it without a null check.
    /// </summary>
    public bird_movement_1? bird;
    public List<float> distances = new();
    /// <summary>
    /// Notes the distance and does nothing else: game speed stays as it is and no strike is
    /// started, so the dive runs on to its end.
    /// </summary>
    public void start_the_effect(ClipAnimation anim) => distances.Add(Vector3.Distance(bird!.Position, bird.final_target));
}

public class BirdTests
{
    private static readonly Vector3 Post = new(0, 8, -60);

    private static SceneObject Container(Engine e, int points)
    {
        var c = new SceneObject("bird_way_points") { Tag = "bird_moving_container" };
        c.LocalPosition = new Vector3(0, 15, 0);
        for (int i = 0; i < points; i++)
        {
            var p = new SceneObject($"way_point_{i}");
            p.SetParent(c, false);
            // Steps of 1.7 radians on a circle of radius 20, each 3 higher than the last, keep the
            // points far apart. The first two are about 30 from each other, so reaching one
            // (within 3.3) cannot count as reaching the next.
            p.LocalPosition = new Vector3(20 * MathF.Cos(i * 1.7f), 3 * i, 20 * MathF.Sin(i * 1.7f));
        }
        e.Add(c);
        return c;
    }

    /// <summary>
    /// The vector is a range for the flying speed, X the lowest and Y the highest; equal values fix
    /// it. The speed of the dive is given separately.
    /// </summary>
    private static SceneObject Env(Engine e, Vector2 speeds, float chasing)
    {
        var o = new SceneObject("level") { Tag = "env" };
        o.AddScript(new array_start_pos { speed_of_bird = speeds, speed_of_chasing = chasing });
        e.Add(o);
        return o;
    }

    [Fact]
    public void A_bird_flies_only_to_the_points_below_its_container_never_twice_in_a_row_to_the_same()
    {
        using var e = KindsEngine();
        Env(e, new Vector2(4f, 6f), 5f);
        var container = Container(e, 4);
        var bird = Place(e, BirdTemplate.Name, new Vector3(0, 0, 30)).GetScript<bird_movement_1>()!;
        e.Frames(1);
        // The container itself takes index 0 and its four children follow as 1 to 4.
        Assert.Equal(5, bird.way_points.Count);
        Assert.Same(container, bird.way_points[0]);
        Assert.InRange(bird.speed, 4f, 6f);
        Assert.Equal(5f, bird.chasing_speed);

        var picks = new List<int> { bird.current_pt };
        for (int i = 0; i < 400; i++)
        {
            bird.next_pt();
            picks.Add(bird.current_pt);
        }
        Assert.All(picks, p => Assert.InRange(p, 1, 4));
        Assert.All(picks.Zip(picks.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        // With 400 draws every point should turn up, which shows that none of the four is left out
        // at either end of the range.
        Assert.Equal(new[] { 1, 2, 3, 4 }, picks.Distinct().Order());

        // And in flight: every point reached (within 3.3) leads to a different one.
        var reached = new List<int>();
        // Sixty times sixty steps make a minute of flight. A changed index means that the previous
        // point was reached; this works because the same point is not picked twice in a row.
        int last = bird.current_pt;
        for (int i = 0; i < 60 * 60; i++)
        {
            e.Step(1f / 60f);
            if (bird.current_pt != last) { reached.Add(last); last = bird.current_pt; }
        }
        Assert.True(reached.Count >= 4, $"only {reached.Count} points reached in a minute");
        Assert.DoesNotContain(0, reached);
    }

    [Theory]
    [InlineData(1, 1)]   // one way point: a different one cannot be drawn, so the same one again
    [InlineData(0, 0)]   // the container alone: the bird heads for the container
    public async Task A_bird_with_one_way_point_or_none_picks_it_again_instead_of_drawing_for_ever(int points, int pick)
    {
        using var e = KindsEngine();
        Env(e, new Vector2(4f, 6f), 5f);
        Container(e, points);
        var bird = Place(e, BirdTemplate.Name, new Vector3(0, 0, 30)).GetScript<bird_movement_1>()!;
        // a draw that never ends would hang here; run it apart so the failure is a message
        var flight = Task.Run(() =>
        {
            e.Frames(1);
            for (int i = 0; i < 50; i++) bird.next_pt();
            for (int i = 0; i < 60 * 20; i++) e.Step(1f / 60f);
        });
        // WhenAny returns whichever task ends first, so getting the delay back means that the
        // flight was still running after 30 s of real time.
        Assert.True(await Task.WhenAny(flight, Task.Delay(TimeSpan.FromSeconds(30))) == flight, "the bird is still drawing a way point");
        // The flight has ended by now; awaiting it brings out an exception thrown inside it, which
        // WhenAny does not do.
        await flight;
        Assert.Equal(points + 1, bird.way_points.Count);
        Assert.Equal(pick, bird.current_pt);
        Assert.True(bird.is_moving);
    }

    [Fact]
    public void Without_an_environment_or_a_container_the_bird_says_so_and_hovers()
    {
        using var e = KindsEngine();
        // Capture starts before the bird is placed, so that messages from its first steps are
        // caught.
        using var log = new LogCapture();
        var bird = Place(e, BirdTemplate.Name, new Vector3(0, 0, 30)).GetScript<bird_movement_1>()!;
        e.Frames(2);
        Assert.True(log.Contains("Bird_Movement_1 ::: Not able to get env"));
        Assert.True(log.Contains("Birds Flying Container Could not found"));
        Assert.False(bird.is_moving);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_dive_from_30_away_at_10_asks_for_the_effect_once_within_2_and_again_within_half()
    {
        using var e = KindsEngine();
        var (_, cam) = PlayerWithCamera(e, Post);
        Env(e, new Vector2(4f, 4f), 10f);
        Container(e, 4);
        var bird = Place(e, BirdTemplate.Name, Vector3.Zero).GetScript<bird_movement_1>()!;
        var fx = new SceneObject("effect") { Tag = "enemy_effect_controller" };
        var probe = fx.AddScript(new EffectProbe { bird = bird });
        e.Add(fx);
        e.Frames(1);
        // The bird is moved after its first frame, so the dive starts from exactly 30 in front of
        // the camera.
        bird.Position = cam.Position + new Vector3(0, 0, 30);

        bird.Obj.Send("start_shooting");
        bird.Obj.Send("start_shooting"); // taken once
        // The target is set within the call, to where the camera is at that moment.
        Assert.Equal(cam.Position, bird.final_target);
        e.StepUntil(() => !bird.attack_mode, 5f, "the end of the dive");

        Assert.Equal(2, probe.distances.Count);
        // At 10 per second the bird covers 10/60, about 0.17, in a frame. The first request may
        // come up to five such frames after crossing 2, so at no less than about 1.17.
        Assert.InRange(probe.distances[0], 2f - 5 * 10f / 60f, 2f);
        Assert.InRange(probe.distances[1], 0f, 0.5f);
        Assert.True(bird.is_effect_called);
        Assert.Equal(bird_movement_1.DivingClip, bird.animation_number);
    }

    /// <summary>
    /// The strike must last equally long at 30, 60 and 144 frames per second.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void The_strike_takes_its_clip_length_over_1_5_of_game_time_and_ends_in_the_kill(float dt)
    {
        using var e = KindsEngine();
        var player = new SceneObject("player") { Tag = "Player" };
        var probe = player.AddScript(new KillProbe());
        e.Add(player);
        Env(e, new Vector2(4f, 4f), 10f);
        Container(e, 4);
        var bird = Place(e, BirdTemplate.Name, new Vector3(0, 10, 10)).GetScript<bird_movement_1>()!;
        e.Frames(1, dt);
        Assert.Equal(BirdTemplate.StrikeSeconds / 1.5f, bird.kill_duration, 5);

        bird.Obj.Send("start_shooting");
        // There is no effect object here, so the test slows the game and sends the message to
        // strike itself.
        Clock.TimeScale = enemy_effect_controller.SlowMotion;
        bird.Obj.Send("start_killing_player");
        float start = Clock.Time;
        var from = bird.Position;
        e.StepUntil(() => probe.kills > 0, 20f, "the kill", dt);
        // The kill falls in the first frame at or past the duration. It can be late by one slowed
        // frame, dt times SlowMotion; 1e-4 covers rounding.
        Assert.InRange(probe.at - start, bird.kill_duration - 1e-4f, bird.kill_duration + dt * enemy_effect_controller.SlowMotion + 1e-4f);
        Assert.Equal(bird.final_target, bird.Position);
        Assert.NotEqual(from, bird.Position);
        // The end of the strike must also set the game back to full speed.
        Assert.Equal(1f, Clock.TimeScale);
        Assert.True(bird.player_killed);
        Assert.Equal(bird_movement_1.AfterKillClip, bird.animation_number);
        e.Seconds(3f, dt);
        Assert.Equal(1, probe.kills);
        Assert.True(bird.is_moving, "after the kill it flies on");
    }

    [Fact]
    public void The_real_effect_slows_the_game_fades_in_and_lets_the_bird_strike()
    {
        using var e = KindsEngine();
        var player = new SceneObject("player") { Tag = "Player" };
        var probe = player.AddScript(new KillProbe());
        var cam = new SceneObject("main_camera") { Tag = "MainCamera" };
        cam.SetParent(player, false);
        cam.LocalPosition = new Vector3(0, 1.6f, 0);
        cam.AddScript(new Camera());
        player.LocalPosition = Post;
        e.Add(player);
        var effect = e.Add(AttackEffect.Build());
        var fade = effect.GetScript<enemy_effect_controller>()!.fade_in_object!;
        Env(e, new Vector2(4f, 4f), 10f);
        Container(e, 4);
        // The bird starts level with the camera and 20 in front of it.
        var bird = Place(e, BirdTemplate.Name, Post + new Vector3(0, 1.6f, 20)).GetScript<bird_movement_1>()!;
        e.Frames(1);
        Assert.False(fade.ActiveSelf);

        bird.Obj.Send("start_shooting");
        e.StepUntil(() => bird.is_effect_called, 5f, "the effect");
        Assert.True(fade.ActiveSelf);
        Assert.Equal(enemy_effect_controller.SlowMotion, Clock.TimeScale);
        // The player was placed without a rotation, so any other value comes from the effect.
        Assert.True(player.Rotation != Quaternion.Identity, "the player is turned to the bird");
        e.StepUntil(() => probe.kills > 0, 20f, "the kill");
        Assert.Equal(1f, Clock.TimeScale);
        Assert.True(fade.GetScript<curve_fadeout_image>()!.incrementStep >= 1f);
    }

    [Fact]
    public void A_curve_slide_takes_a_second_at_speed_1_and_shows_what_follows_at_four_tenths()
    {
        using var e = KindsEngine();
        var panel = new SceneObject("panel");
        panel.LocalPosition = new Vector3(100, 50, 0);
        var next = new SceneObject("next");
        var slide = panel.AddScript(new curveMove { next_obj = { next } });
        e.Add(panel);
        e.Add(next);
        e.Frames(1);
        // The place the panel is given becomes the end of the slide; the slide starts from the
        // same height with X mirrored, at -100.
        Assert.Equal(new Vector3(100, 50, 0), slide.targetToReach);
        Assert.False(next.ActiveSelf);

        float shownAt = -1f;
        // The polled condition also notes when the next object first appears; -1 means not yet, so
        // later polls keep the first time.
        e.StepUntil(() =>
        {
            if (shownAt < 0 && next.ActiveSelf) shownAt = Clock.Time;
            return slide.incrementStep >= 1f;
        }, 2f, "the end of the slide");
        Assert.InRange(Clock.Time, 0.98f, 1.05f);
        Assert.InRange(shownAt, 0.4f, 0.45f);
        Assert.Equal(slide.targetToReach, panel.Position, new Vector3Near(1e-3f));

        // Enabled again: it starts over from the side.
        slide.Enabled = false;
        // Enabling resets the slide at once, since no frame runs before the checks.
        slide.Enabled = true;
        Assert.False(next.ActiveSelf);
        Assert.Equal(0f, slide.incrementStep);
        Assert.Equal(new Vector3(-100, 50, 0), panel.Position, new Vector3Near(1e-3f));
    }

    [Fact]
    public void While_paused_a_curve_slide_still_completes_at_a_fortieth_per_frame()
    {
        using var e = KindsEngine();
        var panel = new SceneObject("panel");
        var next = new SceneObject("next");
        var slide = panel.AddScript(new curveMove { next_obj = { next } });
        e.Add(panel);
        e.Add(next);
        // Game time stands still from the first frame, so any progress must come from the fixed
        // step per frame.
        Clock.TimeScale = 0f;
        // 16 frames of 1/40 make 0.4, which is not yet enough to show the next object; two frames
        // more pass that mark.
        e.Frames(16);
        Assert.False(next.ActiveSelf);
        e.Frames(2);
        Assert.True(next.ActiveSelf);
        // This makes 16 + 2 + 23 = 41 frames, one more than the 40 a full slide needs, so rounding
        // in the sum cannot leave it just short of 1.
        e.Frames(23);
        Assert.True(slide.incrementStep >= 1f);
        Assert.Equal(Vector3.Zero, panel.Position, new Vector3Near(1e-3f));
    }
}
