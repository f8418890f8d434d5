/*
 * Drives a scripted engine frame by frame and samples the camera's heading and pitch to judge how
 * aiming feels over time. The mouse tests start from MouseLookMission, which hands back a running
 * mission and its camera, and compare the measured turn with pixels times field of view over 600
 * times the sensitivity. The breath and bolt tests use the smaller PlayerScene and watch the state
 * of steady_aim and of the gun beside the camera. Time passes only through the engine's Frames and
 * Seconds calls, so the order of input and stepping decides what is measured.
 */
using System.Numerics;
using Brasshelm.Game.Player;
using Brasshelm.Game.Player.Rig;
using Brasshelm.Game.Player.Weapons;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Tests.Player;

/// <summary>How the view answers a mouse move, steady aim, and the bolt's roll.</summary>
public class AimSettleTests
{
    /// <summary>A mission of level 1 in mouse look, the scope up at a field of view of 6 degrees (about ten times) when asked.</summary>
    private static (MissionPlay M, Camera Cam) MouseLookMission(bool scoped)
    {
        var m = new MissionPlay(scheme: ControlChoice.Mouse, cardSeen: true);
        var cam = m.Script<GunHanddle>().FPScamera!;
        if (scoped)
        {
            var gun = m.Script<GunHanddle>().CurrentGun!;
            // The field of view is 40 less the slider times this threshold, so 34 with the slider
            // at 1 gives 40 - 34 = 6 degrees.
            gun.zoom_threshold = 34f;
            gun.zoom_slider!.Value = 1f;
            // Shift goes down before the scope comes up and is not released here, so a scoped
            // mission is returned with the breath being held and the sway out of the measurements.
            m.Input.KeyDown(Key.LeftShift);
            m.Tap(Key.Z);
            m.E.Seconds(0.5f);
            Assert.Equal(6f, cam.FieldOfView, 0.01f);
        }
        Assert.True(Input.CursorCaptured);
        return (m, cam);
    }

    private static Vector2 Angles(Camera cam) => DisplayRates.Angles(cam);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_mouse_move_turns_the_view_once_without_overshoot_or_a_drift_on_the_other_axis_within_a_fifth_of_a_second(bool scoped)
    {
        var (m, cam) = MouseLookMission(scoped);
        using var _ = m;
        float fov = cam.FieldOfView;
        var start = Angles(cam);
        m.Input.MoveBy(40, 0);
        var path = new List<Vector2>();
        // Sixty frames are one second; angles are stored relative to the start, so the path can be
        // compared directly with the expected turn.
        for (int i = 0; i < 60; i++) { m.E.Frames(1); path.Add(Angles(cam) - start); }

        // At a field of view of 60 the 40 pixels make 40 * 60 / 600 = 4 degrees, and at 6 degrees
        // 0.4, each times the sensitivity.
        float turn = 40f * fov / 600f * MouseLook.sensitivity;
        Assert.Equal(turn, path[^1].X, turn * 0.002f);
        // Index 11 is the twelfth frame, 12 / 60 = 0.2 s after the move, when at most a twentieth
        // of the turn may be missing.
        Assert.True(MathF.Abs(path[11].X - turn) <= turn * 0.05f, $"at 0.2 s {path[11].X} of {turn}");
        for (int i = 0; i < path.Count; i++)
        {
            Assert.True(path[i].X <= turn * 1.001f, $"overshoot at frame {i}: {path[i].X} of {turn}");
            // The small allowance absorbs float rounding, so only a real backward step fails.
            if (i > 0) Assert.True(path[i].X >= path[i - 1].X - 1e-5f, $"turned back at frame {i}");
            Assert.True(MathF.Abs(path[i].Y) < turn * 0.002f, $"pitch moved by {path[i].Y} at frame {i}");
        }
    }

    [Fact]
    public void Ten_equal_moves_in_the_scope_with_the_breath_held_turn_the_view_by_the_same_amount_each_time()
    {
        var (m, cam) = MouseLookMission(scoped: true);
        using var _ = m;
        float turn = 30f * cam.FieldOfView / 600f * MouseLook.sensitivity;
        var turns = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            float before = Angles(cam).X;
            m.Input.MoveBy(30, 0);
            // The wait lets one move settle before the next is measured; any remainder would be
            // counted in the following turn.
            m.E.Seconds(0.25f);
            turns.Add(Angles(cam).X - before);
        }
        Assert.All(turns, t => Assert.Equal(turn, t, turn * 0.03f));
        // The spread is checked besides the size, since ten turns could each be within 3 percent
        // of the target and still differ by up to 6 percent among themselves.
        Assert.True(turns.Max() - turns.Min() < turn * 0.03f, string.Join(", ", turns));
    }

    [Fact]
    public void Steady_aim_stills_the_sway_for_three_seconds_then_the_breath_comes_back_in_two()
    {
        using var s = new PlayerScene();
        var input = ScriptedInput.AttachTo(s.E);
        var steady = s.Rig.Player.GetScript<steady_aim>()!;
        s.Rig.Controls.zoom_pressed();
        input.KeyDown(Key.LeftShift);
        // the ticks before the key was seen swayed a little; that settles in a few ticks
        s.E.Seconds(0.3f);
        var held = ViewAtAnyFrameRateTests.Angles(s);
        s.E.Seconds(2.2f);
        Assert.True(steady.holding && steady.meter!.ActiveSelf, $"holding {steady.holding} meter {steady.meter!.ActiveSelf} zoomed {Gun.Zooming} mode {Brasshelm.Game.Mission.InGameGUI.Mode} breath {steady.breath}");
        // 0.3 s and 2.2 s have gone by with the key down, so about 3 - 2.5 = 0.5 s of breath is
        // left.
        Assert.Equal(0.5f, steady.breath, 0.05f);
        Assert.True(Vector2.Distance(held, ViewAtAnyFrameRateTests.Angles(s)) < 0.001f, $"the view moved by {Vector2.Distance(held, ViewAtAnyFrameRateTests.Angles(s))} with the breath held, sway {s.Rig.View.rotationX} {s.Rig.View.rotationXtemp}");

        // This brings the hold to about 3.1 s, just past the three seconds, so the breath has run
        // out and the aim is no longer steadied.
        s.E.Seconds(0.6f);
        Assert.True(steady.winded && !steady.holding && !s.Rig.View.steady);
        var resumed = ViewAtAnyFrameRateTests.Angles(s);
        s.E.Seconds(1.2f);
        Assert.True(Vector2.Distance(resumed, ViewAtAnyFrameRateTests.Angles(s)) > 0.005f, "the sway did not come back");
        // winded, the key held does not steady the aim until the breath is whole again
        Assert.True(steady.winded && !steady.holding);
        // The key must be up before the breath is full, or a new hold could begin to spend it and
        // the exact comparison below would fail.
        input.KeyUp(Key.LeftShift);
        s.E.Seconds(1f);
        Assert.False(steady.winded);
        Assert.Equal(steady_aim.BreathSeconds, steady.breath);
    }

    [Fact]
    public void The_roll_of_a_zoomed_bolt_is_felt_and_the_horizon_is_level_again_when_the_rifle_is_ready()
    {
        using var s = new PlayerScene(clipSize: 1);
        s.Look(0, 0);
        s.Rig.Controls.zoom_pressed();
        s.E.Frames(2);
        s.Rig.Controls.shoot_pressed();
        float most = 0f;
        bool bolted = false;
        // Both conditions are needed: the gun may still be in state 0 when the loop begins, so the
        // return to 0 counts only after state 2 has been seen.
        for (int i = 0; i < 240 && !(bolted && s.Gun.gunState == 0); i++)
        {
            s.E.Frames(1);
            bolted |= s.Gun.gunState == 2;
            // The signed angle makes a roll just under a full circle, such as 356 degrees, count
            // as 4 and not as 356.
            most = MathF.Max(most, MathF.Abs(Euler.Signed(s.Cam.Obj.EulerAngles.Z)));
        }
        Assert.True(bolted && s.Gun.gunState == 0, "the rifle did not bolt and come back");
        Assert.True(most > 4f, $"the roll was {most} degrees at most");
        Assert.True(MathF.Abs(Euler.Signed(s.Cam.Obj.EulerAngles.Z)) < 0.3f, $"roll {Euler.Signed(s.Cam.Obj.EulerAngles.Z)} when ready");
    }
}
