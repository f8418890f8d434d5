using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Enemies.Looks;

/// <summary>Bobs and turns the marker over a soldier so that it catches the eye.</summary>
public sealed class MarkerBob : Script
{
    private Vector3 _rest;

    protected override void Start() => _rest = Obj.LocalPosition;

    protected override void Update()
    {
        float t = Clock.Time;
        Obj.LocalPosition = _rest + new Vector3(0, 0.18f * MathF.Sin(t * 3.2f), 0);
        Obj.LocalRotation = Euler.ToQuaternion(0, t * 90f % 360f, 0);
    }
}
