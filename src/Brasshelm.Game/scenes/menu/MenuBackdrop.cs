using System.Numerics;
using Brasshelm.Platform;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>The menus' backdrop camera: above and behind the post, panning slowly across the field and back.</summary>
public sealed class MenuBackdrop : Script
{
    public Vector3 origin;
    /// <summary>Half the pan, in degrees.</summary>
    public float sweep = 18f;
    /// <summary>Seconds of one pan there and back.</summary>
    public float period = 48f;
    public float pitch = 7f;

    protected override void LateUpdate()
    {
        // real time, so the view keeps moving while a store freezes the game
        float t = Clock.RealTime;
        float yaw = sweep * MathF.Sin(t * 2f * MathF.PI / period);
        Obj.Position = origin + new Vector3(0, 0.6f * MathF.Sin(t * 0.21f), 0);
        Obj.LocalEulerAngles = new Vector3(pitch + 1.2f * MathF.Sin(t * 0.13f), yaw, 0);
    }
}
