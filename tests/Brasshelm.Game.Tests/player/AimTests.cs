/*
 * Checks the path from a drag on the screen to the direction the camera faces. Dragging builds a
 * scene whose opening swing is over, Drag plays one touch from press to release, and the tests
 * then read MouseLook's target angles (rotationXtemp, rotationYtemp), the smoothed rotationX that
 * follows them, or the turned body and camera. Most of the expected figures come from one rule: a
 * pixel turns the target by the field of view divided by 600 degrees. The first two tests cover
 * the swing itself, which must finish before drags can be measured from a settled heading.
 */
using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;

namespace Brasshelm.Game.Tests.Player;

public class AimTests
{
    // One physics step per frame, so each frame's drag is applied by exactly one aim step.
    private const float Step = 0.02f;

    [Fact]
    public void Without_a_level_the_view_swings_to_yaw_35_and_may_then_turn_all_round()
    {
        using var s = new PlayerScene(withEnv: false, wait: false);
        var look = s.Rig.Look;
        // Three steps make 0.06 s, which catches the target on its way: it has left 0 but not
        // reached 35, and the wide limits are not yet in force.
        s.E.Frames(3, Step);
        Assert.False(look.is_flag_ignore_limit);
        Assert.InRange(look.rotationXtemp, 5f, 34f);
        Assert.Equal(0f, look.minimumY);
        s.E.Frames(10, Step);
        Assert.True(look.is_flag_ignore_limit);
        Assert.Equal(35f, look.rotationXtemp);
        Assert.Equal((-360f, 360f, -60f, 60f), (look.minimumX, look.maximumX, look.minimumY, look.maximumY));
        // The body follows the target with a delay, so it may still be short of 35 when the target
        // is exactly there.
        Assert.InRange(Euler.Signed(s.Rig.Player.EulerAngles.Y), 15f, 35f);
    }

    [Fact]
    public void The_swing_waits_for_play_and_takes_the_level_heading_and_limits()
    {
        // The vector holds the right limit in X, the left limit in Y and the opening heading in Z,
        // as the assertions below show.
        using var s = new PlayerScene(limits: new Vector3(30, -13, 5), wait: false);
        InGameGUI.Mode = MissionMode.Waiting;
        // Twenty steps would be ample for the swing, so a target still at 0 shows that it is the
        // mode that holds it back.
        s.E.Frames(20, Step);
        Assert.Equal(0f, s.Rig.Look.rotationXtemp);
        InGameGUI.Mode = MissionMode.Playing;
        s.E.Frames(5, Step);
        var look = s.Rig.Look;
        Assert.True(look.is_flag_ignore_limit);
        Assert.Equal(5f, look.rotationXtemp);
        Assert.Equal((-13f, 30f), (look.minimumX, look.maximumX));
    }

    private static (PlayerScene S, ScriptedInput Input) Dragging(float fov = 60f, Vector3? limits = null)
    {
        var s = new PlayerScene(limits: limits, wait: false);
        var input = ScriptedInput.AttachTo(s.E);
        // The swing writes the same target angle that a drag does, so it has to end first.
        s.E.Frames(10, Step);
        // The gun's own field of view and the camera's are set alike, so that they agree when the
        // first drag is scaled.
        s.Gun.fovTemp = fov;
        s.Cam.FieldOfView = fov;
        return (s, input);
    }

    private static void Drag(PlayerScene s, ScriptedInput input, Vector2 from, Vector2 by, int frames = 1)
    {
        input.Press(from);
        // The press gets a frame of its own, so that the touch begins at the starting point and
        // the first move is measured from there.
        s.E.Frames(1, Step);
        for (int i = 1; i <= frames; i++)
        {
            // Positions are fractions of the whole drag, so the last one lands on the end point:
            // 100 pixels in three frames go to 33.3, 66.7 and 100.
            input.MoveMouse(from + by * i / frames);
            s.E.Frames(1, Step);
        }
        input.Release();
        s.E.Frames(2, Step);
    }

    /// <summary>
    /// The cases work out as 100 * 60 / 600 = 10, 100 * 20 / 600 = 3.333, and 50 pixels up, which
    /// is negative on the screen, as a pitch of plus 5.
    /// </summary>
    [Theory]
    [InlineData(60f, 100f, 0f, 10f, 0f)]
    [InlineData(20f, 100f, 0f, 3.333f, 0f)]
    [InlineData(60f, 0f, -50f, 0f, 5f)]
    public void A_drag_turns_the_target_by_the_field_of_view_over_600_degrees_a_pixel(float fov, float dx, float dy, float yaw, float pitch)
    {
        var (s, input) = Dragging(fov);
        using var _ = s;
        var look = s.Rig.Look;
        Drag(s, input, new Vector2(400, 400), new Vector2(dx, dy));
        // The jitter adds a few hundredths of a degree at most.
        Assert.Equal(yaw, look.rotationXtemp, 0.05);
        Assert.Equal(pitch, look.rotationYtemp, 0.05);
        Assert.Equal(fov / 600f, look.sensitivityX, 5);
    }

    [Fact]
    public void In_the_same_at_every_zoom_mode_a_drag_under_the_scope_turns_by_the_tangent_ratio()
    {
        var (s, input) = Dragging(20f);
        using var _ = s;
        Game.Stored.PlayerSettings.ScopeSensitivity = Game.Stored.ScopeSensitivity.SameAtEveryZoom;
        Drag(s, input, new Vector2(400, 400), new Vector2(100, 0));
        // The ratio is tan(10) / tan(30) = 0.30541 for half the angles of 20 and 60 degrees. Times
        // the 0.1 degrees a pixel of the plain view it gives 0.030541, so 100 pixels turn 3.05
        // degrees and not the 3.33 of the default mode.
        Assert.Equal(100f * 0.030541f, s.Rig.Look.rotationXtemp, 0.05);
    }

    [Fact]
    public void With_inverted_vertical_aim_a_drag_up_lowers_the_view_and_sideways_is_unchanged()
    {
        var (s, input) = Dragging();
        using var _ = s;
        Game.Stored.PlayerSettings.InvertVerticalAim = true;
        var look = s.Rig.Look;
        Drag(s, input, new Vector2(400, 400), new Vector2(100, -50));
        Assert.Equal(10f, look.rotationXtemp, 0.05);
        Assert.Equal(-5f, look.rotationYtemp, 0.05);
    }

    [Fact]
    public void After_a_drag_stops_the_view_settles_where_it_pointed_and_a_drag_back_returns_it()
    {
        var (s, input) = Dragging();
        using var _ = s;
        var look = s.Rig.Look;
        float yaw0 = Euler.Signed(s.Rig.Player.EulerAngles.Y);
        // A quick drag of 100 px over three frames, then the finger rests: the view must catch up.
        Drag(s, input, new Vector2(400, 400), new Vector2(100, 0), frames: 3);
        s.E.Frames(60, Step);
        // Sixty steps are 1.2 s, enough for the smoothed angle to meet its target.
        Assert.Equal(look.rotationXtemp, look.rotationX, 0.01);
        Assert.Equal(yaw0 + 10f, Euler.Signed(s.Rig.Player.EulerAngles.Y), 0.3);

        // The second drag starts where the first ended and undoes its 100 pixels, so the body must
        // return to the yaw it had at first.
        Drag(s, input, new Vector2(500, 400), new Vector2(-100, 0), frames: 3);
        s.E.Frames(60, Step);
        Assert.Equal(yaw0, Euler.Signed(s.Rig.Player.EulerAngles.Y), 0.3);
    }

    [Fact]
    public void Dragging_up_raises_the_view_and_right_turns_it_right()
    {
        var (s, input) = Dragging();
        using var _ = s;
        // The drag is worth 8 degrees right and 6 up, which makes the forward vector about 0.14 in
        // X and 0.10 in Y, well clear of the 0.05 asked for.
        Drag(s, input, new Vector2(400, 500), new Vector2(80, -60), frames: 20);
        var forward = s.Cam.Obj.Forward;
        Assert.True(forward.X > 0.05f, $"forward {forward}");
        Assert.True(forward.Y > 0.05f, $"forward {forward}");
    }

    [Fact]
    public void A_target_pushed_past_the_level_limit_is_pulled_back_to_it()
    {
        var (s, input) = Dragging(limits: new Vector3(30, -13, 0));
        using var _ = s;
        // 600 pixels ask for 60 degrees, twice the limit of 30.
        Drag(s, input, new Vector2(300, 400), new Vector2(600, 0), frames: 3);
        Assert.Equal(30f, s.Rig.Look.rotationXtemp);
        // 800 pixels back ask for 80 degrees from the limit, which would end at -50, so the left
        // limit of -13 must stop it.
        Drag(s, input, new Vector2(900, 400), new Vector2(-800, 0), frames: 2);
        Assert.Equal(-13f, s.Rig.Look.rotationXtemp);
    }

    [Theory]
    [InlineData("slider", false)]
    [InlineData("fire button", false)]
    [InlineData("open view", true)]
    public void Only_a_drag_that_starts_on_the_view_turns_it(string where, bool turns)
    {
        var (s, input) = Dragging();
        using var _ = s;
        s.Rig.Controls.zoom_pressed();
        var fire = Brasshelm.Platform.UI.Ui.Button(s.Rig.Canvas, "fire", Brasshelm.Platform.UI.UiAnchor.BottomRight, new Vector2(-40, -40), new Vector2(160, 160));
        s.E.Frames(2, Step);
        var at = where switch
        {
            "slider" => s.Rig.ZoomSlider.Rect.ScreenRect.Center,
            "fire button" => fire.Rect.ScreenRect.Center,
            _ => new Vector2(400, 400),
        };
        float before = s.Rig.Look.rotationXtemp;
        // One drag goes up and one goes left, but only the yaw is compared, so it is the sideways
        // drag that tells whether the view was turned.
        Drag(s, input, at, new Vector2(0, -60), frames: 3);
        Drag(s, input, at, new Vector2(-60, 0), frames: 3);
        Assert.Equal(turns, MathF.Abs(s.Rig.Look.rotationXtemp - before) > 0.5f);
    }

    [Fact]
    public void Only_the_first_touch_aims()
    {
        var (s, input) = Dragging();
        using var _ = s;
        input.Press(new Vector2(400, 400));
        // The first touch stays down and still while the second moves 200 pixels, which would turn
        // the view 20 degrees if it were allowed to aim.
        input.TouchDown(1, new Vector2(700, 400));
        s.E.Frames(1, Step);
        input.TouchMove(1, new Vector2(900, 400));
        s.E.Frames(3, Step);
        Assert.Equal(0f, s.Rig.Look.rotationXtemp, 0.05);
    }

    [Fact]
    public void The_kick_of_a_shot_pitches_the_view_up_and_decays_by_a_twentieth_a_frame()
    {
        using var s = new PlayerScene();
        s.Look(0, 0);
        s.Rig.Controls.shoot_pressed();
        // The kick is set by the shot itself, before a frame has run, so the decay can be counted
        // from exactly 10.
        Assert.Equal(10f, s.Rig.View.stunY);
        s.E.Frames(1);
        float pitch = Euler.Signed(s.Cam.Obj.EulerAngles.X);
        // A negative X angle looks up; one frame of decay leaves 10 * 19 / 20 = 9.5 degrees.
        Assert.InRange(pitch, -10f, -9f);
        for (int n = 2; n <= 30; n++)
        {
            s.E.Frames(1);
            // The power counts frames since the shot: 9.025 after two and about 2.15 after thirty.
            Assert.Equal(10f * MathF.Pow(19f / 20f, n), s.Rig.View.stunY, 3);
        }
    }
}
