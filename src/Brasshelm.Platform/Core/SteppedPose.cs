using System.Numerics;

namespace Brasshelm.Platform;

/// <summary>
/// A pose moved by fixed steps (physics steps or ticks) and drawn between the last two of them, so
/// that it moves smoothly at any frame rate. A pose that something else has changed since it was
/// last drawn is taken as it stands by the next step, and is not drawn over until then.
/// </summary>
public struct SteppedPose
{
    private Vector3 _fromP, _toP, _shownP;
    private Quaternion _fromR, _toR, _shownR;
    private bool _has;

    /// <summary>The pose the latest step ended at.</summary>
    public readonly Vector3 Position => _toP;
    public readonly Quaternion Rotation => _toR;

    /// <summary>Starts a step from where the last ended, or from <paramref name="p"/>, <paramref name="r"/> (the pose as it stands) when something else moved it.</summary>
    public void Begin(Vector3 p, Quaternion r)
    {
        if (!_has || !Shows(p, r))
        {
            _toP = p;
            _toR = r;
            _has = true;
        }
        _fromP = _toP;
        _fromR = _toR;
    }

    /// <summary>Where this step ends.</summary>
    public void End(Vector3 p, Quaternion r)
    {
        _toP = p;
        _toR = r;
    }

    /// <summary>The pose to draw at <paramref name="alpha"/> between the last two steps (0: the one before, 1: the latest).</summary>
    public (Vector3 Position, Quaternion Rotation) At(float alpha)
    {
        _shownP = Vector3.Lerp(_fromP, _toP, alpha);
        _shownR = Quaternion.Slerp(_fromR, _toR, alpha);
        return (_shownP, _shownR);
    }

    /// <summary>Whether the object still stands where this pose last drew it.</summary>
    public readonly bool Shows(Vector3 p, Quaternion r) =>
        _has && Vector3.DistanceSquared(p, _shownP) < 1e-10f && Near(r, _shownR);

    public readonly bool HasStep => _has;

    /// <summary>Within about a thousandth of a degree (a parent's round trip may change the last bits).</summary>
    public static bool Near(Quaternion a, Quaternion b) =>
        MathF.Min(Quaternion.Subtract(a, b).Length(), Quaternion.Add(a, b).Length()) < 1e-5f;
}
