using System.Numerics;
using Brasshelm.Game.Player;
using Brasshelm.Game.Stored;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Autoplay;

/// <summary>
/// The built-in player's drag of its aiming finger: it comes down at a rest point, moves a share of
/// the aim error each tick (at most a largest drag), and before it wanders out of reach lifts for a
/// frame and comes down at the rest point again. The rifleman's and the launcher's hands drag alike.
/// </summary>
internal sealed class AutoplayDrag
{
    /// <summary>Where the aiming finger comes down, and how far it may wander before it lifts and comes down again.</summary>
    private static readonly Vector2 Rest = new(520, 470);
    private const float Reach = 220f;

    private bool _lifted;

    /// <summary>Moves the aiming finger towards the error; returns the turn asked for, in degrees.</summary>
    public Vector2 Step(AutoplayInput input, Camera cam, float yawError, float pitchError, float gain, float maxDrag)
    {
        if (_lifted)
        {
            // One frame up before coming down again at the rest point.
            _lifted = false;
            input.Aim = null;
            return Vector2.Zero;
        }
        if (input.Aim is not { } at)
        {
            input.Aim = Rest;
            return Vector2.Zero;
        }
        float perPixel = AimSensitivity.DegreesPerUnit(cam.FieldOfView) * MathF.Max(MouseLook.sensitivity, 0.05f);
        var move = new Vector2(yawError, pitchError) / perPixel * gain;
        if (move.Length() > maxDrag) move *= maxDrag / move.Length();
        var next = at + move;
        if (Vector2.Distance(next, Rest) > Reach)
        {
            // lift only once the game has read the last move, or it would be lost
            if (!input.AimSeen) return Vector2.Zero;
            input.Aim = null;
            _lifted = true;
            return Vector2.Zero;
        }
        input.Aim = next;
        return move * perPixel;
    }
}
