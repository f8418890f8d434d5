using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Tests.Player;

/// <summary>The frame times of displays the game must play the same on, and the view they show.</summary>
internal static class DisplayRates
{
    // Uneven frames that still end on every sixth of a second, where the view tests sample.
    private static readonly float[] Sixths = { 0.05f, 0.01f, 0.04f, 1f / 15f };

    /// <summary>
    /// Frame n's real seconds: "30", "60", "144" steady; "uncapped" as on a busy machine (130 to 180
    /// frames a second, now and then a slow one); "uneven" frames of 4 to 34 ms; "sixths" uneven frames
    /// that end on every sixth of a second.
    /// </summary>
    public static Func<int, float> Of(string rate) => rate switch
    {
        "30" => _ => 1f / 30f,
        "144" => _ => 1f / 144f,
        "uncapped" => n => n % 97 == 0 ? 0.045f : 1f / (130f + (n * 37 % 51)),
        "uneven" => n => (n % 7) switch { 0 => 0.034f, 3 => 0.004f, _ => 1f / 75f },
        "sixths" => n => Sixths[n % Sixths.Length],
        _ => _ => 1f / 60f,
    };

    /// <summary>The camera's heading and pitch (up positive), in degrees.</summary>
    public static Vector2 Angles(Camera cam)
    {
        var f = cam.Obj.Forward;
        return new Vector2(MathF.Atan2(f.X, f.Z), MathF.Asin(Math.Clamp(f.Y, -1f, 1f))) * Euler.Rad2Deg;
    }
}
