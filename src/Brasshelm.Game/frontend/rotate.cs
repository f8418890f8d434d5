using System.Numerics;
using Brasshelm.Platform;

namespace Brasshelm.Game.Frontend;

/// <summary>Spins its object: about y by <see cref="speed"/> degrees a frame, about x or z by <see cref="speed"/> degrees a second.</summary>
public class rotate : Script
{
    public string rotate_along = "y";
    public float speed = 10f;

    protected override void Update()
    {
        switch (rotate_along)
        {
            case "y": Turn(Vector3.UnitY, speed); break;
            case "x": Turn(Vector3.UnitX, speed * Clock.DeltaTime); break;
            case "z": Turn(Vector3.UnitZ, speed * Clock.DeltaTime); break;
            default: Log.Info("please! check your cordinate for rotating for " + Obj.Name); break;
        }
    }

    private void Turn(Vector3 axis, float degrees) =>
        Obj.LocalRotation = Quaternion.Normalize(Obj.LocalRotation * Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f));
}
