using System.Numerics;
using Brasshelm.Game.Player;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;

namespace Brasshelm.Game.Tests.Player;

/// <summary>The view the player sees, sampled in game time, does not depend on the display's rate.</summary>
public class ViewAtAnyFrameRateTests
{
    // Every rate here has its frames end on each sixth of a second, where the view is sampled.
    private static Func<int, float> Rate(string rate) => DisplayRates.Of(rate);

    internal static Vector2 Angles(PlayerScene s) => DisplayRates.Angles(s.Cam);

    /// <summary>Steps <paramref name="seconds"/> at a rate, feeding the input of each frame first; the view at every sixth of a second.</summary>
    private static List<Vector2> Sample(PlayerScene s, string rate, float seconds, Action<double, double>? input = null)
    {
        var frame = Rate(rate);
        var samples = new List<Vector2>();
        double t = 0;
        int n = 0, k = 1;
        while (k <= seconds * 6)
        {
            float dt = frame(n++);
            input?.Invoke(t, t + dt);
            s.E.Step(dt);
            t += dt;
            if (Math.Abs(t - k / 6.0) < 1e-4) { samples.Add(Angles(s)); k++; }
        }
        return samples;
    }

    private static List<Vector2> ScopedShot(string rate)
    {
        using var s = new PlayerScene();
        s.Look(0, 0);
        s.Rig.Controls.zoom_pressed();
        s.Rig.Controls.shoot_pressed();
        return Sample(s, rate, 3f);
    }

    private static List<Vector2> Drag(string rate)
    {
        using var s = new PlayerScene();
        s.Look(0, 0);
        var input = ScriptedInput.AttachTo(s.E);
        var from = new Vector2(400, 500);
        input.Press(from);
        s.E.Frames(1);
        // 300 px to the right and 120 up, drawn evenly over the first half second of game time.
        return Sample(s, rate, 2f, (_, to) => input.MoveMouse(from + new Vector2(300, -120) * (float)Math.Min(to / 0.5, 1.0)));
    }

    [Theory]
    [InlineData("30")]
    [InlineData("144")]
    [InlineData("sixths")]
    public void The_scoped_sway_and_the_kick_of_a_shot_follow_the_same_path_in_game_time(string rate)
    {
        var at60 = ScopedShot("60");
        var path = ScopedShot(rate);
        // the kick pitched the view up and let it down again; the sway has moved it
        Assert.True(at60[0].Y > 3f && at60[^1].Y < 0.5f, $"pitch {at60[0].Y} then {at60[^1].Y}");
        Assert.True(at60.Max(v => MathF.Abs(v.X)) > 0.01f, "the sway did not move the view");
        for (int k = 0; k < at60.Count; k++)
        {
            Assert.Equal(at60[k].X, path[k].X, 0.002f);
            Assert.Equal(at60[k].Y, path[k].Y, 0.002f);
        }
    }

    [Theory]
    [InlineData("30")]
    [InlineData("144")]
    [InlineData("sixths")]
    public void A_drag_turns_the_view_the_same_way_and_it_rests_at_the_same_place(string rate)
    {
        var at60 = Drag("60");
        var path = Drag(rate);
        // a tenth of a degree a pixel at the normal field of view
        Assert.Equal(30f, at60[^1].X, 0.05f);
        Assert.Equal(12f, at60[^1].Y, 0.05f);
        for (int k = 0; k < at60.Count; k++)
        {
            // while the finger moves (60 degrees a second) a frame's motion arrives a frame later, up to
            // a fifteenth of a second at the uneven sixths; once it has stopped, the same view
            float within = k / 6f < 0.9f ? 4.5f : 0.01f;
            Assert.Equal(at60[k].X, path[k].X, within);
            Assert.Equal(at60[k].Y, path[k].Y, within);
        }
    }
}
