using System.Numerics;
using Brasshelm.Platform;

namespace Brasshelm.Game.Range;

/// <summary>Slides its object side to side about where it was placed, at a steady top speed, on frame time.</summary>
public sealed class side_slide : Script
{
    /// <summary>Metres either side of the centre.</summary>
    public float amplitude = 4f;
    /// <summary>Metres per second through the centre.</summary>
    public float speed = 1.5f;
    public Vector3 axis = Vector3.UnitX;

    private Vector3 _centre;
    private float _t;

    protected override void Start() => _centre = Obj.Position;

    protected override void Update()
    {
        _t += Clock.DeltaTime;
        Obj.Position = _centre + axis * (amplitude * MathF.Sin(_t * speed / amplitude));
    }
}
