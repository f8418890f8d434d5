using Brasshelm.Platform;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>
/// Turns a rifle on its card about the upright axis, on real time (menus run while the game is
/// stopped): slowly past the side views, quicker past the views along the barrel, where a rifle
/// shows little.
/// </summary>
public sealed class rifle_turntable : Script
{
    /// <summary>Degrees a second on average over a turn.</summary>
    public float speed = 24f;
    public float tilt = -4f;
    public float angle = 35f;

    protected override void Update()
    {
        // 0 and 180 degrees look along the barrel: there the turn runs five times as fast as side on.
        float c = MathF.Cos(angle * MathF.PI / 180f);
        float rate = speed * (0.5f + 2f * c * c) / 1.5f;
        angle = (angle + rate * Engine.Time.UnscaledDeltaTime) % 360f;
        Obj.LocalRotation = Euler.ToQuaternion(tilt, angle, 0f);
    }
}
