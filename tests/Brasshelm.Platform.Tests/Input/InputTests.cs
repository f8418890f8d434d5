/*
 * Drives the input system with scripted events and checks what the static input calls report after
 * each engine step. Events given to ScriptedInput wait until the next Frame, which samples them,
 * so each test queues events, steps and then reads. Presses, releases, wheel and text belong to a
 * single frame, while held state lasts until it is released or the focus is lost. Touches are
 * derived from the left mouse button as finger 0 and from extra fingers with their own ids.
 */
using System.Numerics;
using Brasshelm.Platform.Input;
using InputApi = Brasshelm.Platform.Input.Input;

namespace Brasshelm.Platform.Tests.Input;

public class InputTests
{
    /// <summary>
    /// The caller owns the engine and must dispose it, which the tests do with a using on a second
    /// variable.
    /// </summary>
    private static (Engine E, ScriptedInput In) World()
    {
        var e = new Engine(new SeededRandom(1));
        return (e, ScriptedInput.AttachTo(e));
    }

    private static void Frame(Engine e) => e.Step(1f / 60f);

    [Fact]
    public void A_key_is_pressed_then_held_then_released_across_frames()
    {
        var (e, input) = World();
        using var _ = e;
        var seen = new List<string>();
        // Notes the state after a frame as letters: D for the down edge, H for held and U for the
        // up edge.
        void Note() => seen.Add($"{(InputApi.GetKeyDown(Key.Space) ? "D" : "")}{(InputApi.GetKey(Key.Space) ? "H" : "")}{(InputApi.GetKeyUp(Key.Space) ? "U" : "")}");

        Frame(e); Note();
        input.KeyDown(Key.Space); Frame(e); Note();
        Frame(e); Note();
        input.KeyUp(Key.Space); Frame(e); Note();
        Frame(e); Note();
        input.TapKey(Key.Space); Frame(e); Note();   // down and up between two frames still shows once
        Frame(e); Note();

        // The tap reads as DH and then U with no plain H between, because its release is put off
        // to the following frame.
        Assert.Equal(new[] { "", "DH", "H", "U", "", "DH", "U" }, seen);
        Assert.False(InputApi.GetKey(Key.Escape));
        // A key value outside the known range reads as not pressed and does not throw.
        Assert.False(InputApi.GetKey((Key)9999));
    }

    [Fact]
    public void A_captured_mouse_reports_motion_only_is_no_touch_and_is_let_go_at_once()
    {
        var (e, input) = World();
        using var _ = e;
        InputApi.CaptureCursor = true;
        Frame(e);
        // Read after a frame, because the request is granted when the next frame samples the
        // source.
        Assert.True(InputApi.CursorCaptured);
        var at = InputApi.MousePosition;
        input.MoveBy(30, -12);
        input.MoveMouse(10, 10); // where a held cursor says it is means nothing
        input.Press(0);
        Frame(e);
        Assert.Equal(new Vector2(30, -12), InputApi.MouseDelta);
        // While captured, the position stays where it was even though MoveMouse gave another; only
        // the delta changes.
        Assert.Equal(at, InputApi.MousePosition);
        Assert.True(InputApi.GetMouseButton(0));
        Assert.Equal(0, InputApi.TouchCount);
        // Neither part of this motion gets through: NaN in X and the huge Y both end up as zero.
        input.MoveBy(float.NaN, 1e9f);
        Frame(e);
        Assert.Equal(Vector2.Zero, InputApi.MouseDelta);

        // Let go: at once for the game; the button is a touch again from the next sample.
        InputApi.CaptureCursor = false;
        // Checked before another frame, since letting go must not wait for a sample as capturing
        // does.
        Assert.False(InputApi.CursorCaptured);
        Frame(e);
        Assert.Equal(1, InputApi.TouchCount);
        // Without the focus nothing is captured.
        InputApi.CaptureCursor = true;
        input.Focused = false;
        Frame(e);
        Assert.False(InputApi.CursorCaptured);
    }

    [Fact]
    public void Scripts_see_the_input_of_their_frame_and_mouse_buttons_have_edges()
    {
        var (e, input) = World();
        using var _ = e;
        var probe = e.Add(new SceneObject("probe")).AddScript(new Probe());

        // Press, wheel and text share one sample and so appear together in the script's first
        // Update.
        input.Press(1); input.Scroll(2); input.Type("ab"); Frame(e);
        input.Release(1); Frame(e);

        // In the release frame the button is no longer held, and the wheel and text are back to
        // nothing without being reset by the test.
        Assert.Equal(new[] { "down1 held1 wheel2 text=ab", "up1 wheel0 text=" }, probe.Seen);
    }

    [Fact]
    public void The_left_button_is_finger_zero_with_phases_deltas_and_tap_counts()
    {
        var (e, input) = World();
        using var _ = e;
        input.Press(new Vector2(100, 100)); Frame(e);
        var began = InputApi.GetTouch(0);
        input.MoveMouse(130, 90); Frame(e);
        var moved = InputApi.GetTouch(0);
        // Release without a position ends the touch where the pointer last was, at (130, 90).
        input.Release(); Frame(e);
        var ended = InputApi.GetTouch(0);
        // An ended touch is reported for one frame only; this step removes it, after which index 0
        // is out of range.
        Frame(e);
        Assert.Equal(0, InputApi.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => InputApi.GetTouch(0));

        Assert.Equal((TouchPhase.Began, Vector2.Zero, 1), (began.Phase, began.DeltaPosition, began.TapCount));
        Assert.Equal((TouchPhase.Moved, new Vector2(30, -10)), (moved.Phase, moved.DeltaPosition));
        Assert.Equal((TouchPhase.Ended, new Vector2(130, 90), new Vector2(100, 100)), (ended.Phase, ended.Position, ended.StartPosition));

        // a quick second tap near the first is a double tap; one far away starts again
        input.Press(); Frame(e);
        // Press without a position stays at (130, 90), so this tap begins where the first one
        // ended.
        Assert.Equal(2, InputApi.GetTouch(0).TapCount);
        // The first frame reports the end of the touch and the second clears it, so the next press
        // starts a new one.
        input.Release(); Frame(e); Frame(e);
        input.Press(new Vector2(900, 700)); Frame(e);
        Assert.Equal(1, InputApi.GetTouch(0).TapCount);
    }

    [Fact]
    public void A_click_within_one_frame_still_makes_a_touch_and_losing_the_focus_cancels_and_lets_go()
    {
        var (e, input) = World();
        using var _ = e;
        // Both events fall into one sample. The touch still begins in this frame and ends in the
        // next, so a script cannot miss it.
        input.Press(new Vector2(10, 10)); input.Release(); Frame(e);
        Assert.Equal(TouchPhase.Began, InputApi.GetTouch(0).Phase);
        Frame(e);
        Assert.Equal(TouchPhase.Ended, InputApi.GetTouch(0).Phase);

        input.Press(); input.KeyDown(Key.W); Frame(e); Frame(e);
        // No release is scripted here: losing the focus alone cancels the touch, raises the key's
        // up edge and drops the button.
        input.Focused = false; Frame(e);
        Assert.Equal(TouchPhase.Canceled, InputApi.GetTouch(0).Phase);
        Assert.True(InputApi.GetKeyUp(Key.W));
        Assert.False(InputApi.GetMouseButton(0));
    }

    [Fact]
    public void Extra_fingers_keep_their_ids_and_the_first_touch_stays_first()
    {
        var (e, input) = World();
        using var _ = e;
        input.Press(new Vector2(100, 100)); Frame(e);
        input.TouchDown(3, new Vector2(1000, 600)); Frame(e);
        // Ids and indexes differ: finger 3 sits at index 1, behind the mouse touch.
        Assert.Equal(new[] { 0, 3 }, InputApi.Touches.Select(t => t.FingerId));
        Assert.Equal(TouchPhase.Began, InputApi.GetTouch(1).Phase);
        input.TouchUp(3); input.MoveMouse(110, 100); Frame(e);
        Assert.Equal(new[] { (0, TouchPhase.Moved), (3, TouchPhase.Ended) }, InputApi.Touches.Select(t => (t.FingerId, t.Phase)));
        // A lifted finger can still be found by id in its last frame, at the place where it was
        // last seen.
        Assert.True(InputApi.TryGetTouch(3, out var gone) && gone.Position == new Vector2(1000, 600));
    }

    [Fact]
    public void A_failing_source_is_logged_once_and_reads_as_no_input()
    {
        using var e = new Engine(new SeededRandom(1));
        using var logs = new LogCapture();
        InputSystem.Of(e).Source = new Broken();
        for (int i = 0; i < 5; i++) Frame(e);
        // Five failing samples must leave one error in the log, not one for each frame.
        Assert.Single(logs.Errors);
        Assert.Equal(0, InputApi.TouchCount);
    }

    private sealed class Broken : IInputSource
    {
        /// <summary>
        /// The button is set before the throw, so the test also proves that a half-filled frame is
        /// discarded and makes no touch.
        /// </summary>
        public void Sample(InputFrame frame) { frame.Buttons = MouseButtons.Left; throw new IOException("device gone"); }
    }

    private sealed class Probe : Script
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Runs inside the engine step, so it records what a script sees during the frame and not
        /// what is left afterwards.
        /// </summary>
        protected override void Update()
        {
            string s = "";
            if (InputApi.GetMouseButtonDown(1)) s += "down1 ";
            if (InputApi.GetMouseButton(1)) s += "held1 ";
            if (InputApi.GetMouseButtonUp(1)) s += "up1 ";
            Seen.Add(s + $"wheel{InputApi.MouseWheel} text={InputApi.InputString}");
        }
    }
}
