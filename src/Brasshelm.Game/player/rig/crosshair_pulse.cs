/*
 * Scales the object each late frame from the clip's progress, and holds it at normal size whenever
 * the clip isn't playing.
 */
using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;

using Brasshelm.Game.Player;

namespace Brasshelm.Game.Player.Rig;

/// <summary>The crosshair's shot animation: it springs open and settles while its clip plays.</summary>
public class crosshair_pulse : Script
{
    public const string Clip = "cross-hairAnimation";
    public const float Seconds = 0.3f;

    public ClipAnimation? clips;
    public float spread = 0.7f;

    protected override void LateUpdate()
    {
        var s = clips?[Clip];
        float k = 1f;
        if (s is { IsPlaying: true })
        {
            float t = Math.Clamp(s.NormalizedTime, 0f, 1f);
            // The square root puts the peak early: at t = 0.25 k is 1.7 with the default spread,
            // then eases back to 1.
            k = 1f + spread * MathF.Sin(MathF.PI * MathF.Sqrt(t));
        }
        Obj.LocalScale = new Vector3(k, k, 1f);
    }
}
