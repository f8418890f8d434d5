using System.Numerics;

namespace Brasshelm.Platform.Rendering;

public enum CameraClear { Sky, DepthOnly, Nothing }

/// <summary>A camera: the renderer draws every enabled camera by depth, each with its culling mask.</summary>
public sealed class Camera : Script
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 800f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    /// <summary>Lower depth draws first.</summary>
    public float Depth { get; set; }
    /// <summary>Bit per layer of the objects it draws.</summary>
    public uint CullingMask { get; set; } = 0xFFFFFFFF;
    public CameraClear Clear { get; set; } = CameraClear.Sky;
    /// <summary>
    /// When set, the camera draws into this off-screen target instead of the screen: the target is
    /// cleared to transparent (no sky) and the projection takes the target's shape.
    /// </summary>
    public RenderTarget? Target { get; set; }
    /// <summary>A short shake of the view (explosions, the jet); strength in world units.</summary>
    public float ShakeStrength { get; set; }
    public float ShakeUntil { get; set; }

    public bool Draws(int layer) => (CullingMask & (1u << layer)) != 0;

    /// <summary>The tag of the object that carries the main camera.</summary>
    public const string MainTag = "MainCamera";

    /// <summary>The main camera: the first enabled camera on an object tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var o in Engine.Current.Objects.EachWithTag(MainTag))
            {
                var c = o.GetScript<Camera>();
                if (c != null && c.Enabled) return c;
            }
            return null;
        }
    }

    public static float Aspect => ReferenceWidth / ReferenceHeight;

    /// <summary>A ray through a point of the 1280 x 800 reference screen (origin top left, y down).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        float ndcX = screen.X / ReferenceWidth * 2f - 1f;
        float ndcY = 1f - screen.Y / ReferenceHeight * 2f;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Euler.Deg2Rad);
        var local = new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Obj.Rotation));
        return (Obj.Position + dir * Near, dir);
    }

    /// <summary>Where a world point lands on the reference screen; Z is the distance along forward (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Obj.Position, Quaternion.Inverse(Obj.Rotation));
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, 0);
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Euler.Deg2Rad);
        float ndcX = local.X / (local.Z * tanHalf * Aspect);
        float ndcY = local.Y / (local.Z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * ReferenceWidth, (1f - ndcY) * 0.5f * ReferenceHeight, local.Z);
    }

    public void Shake(float strength, float seconds)
    {
        ShakeStrength = strength;
        ShakeUntil = Engine.Time.GameTime + seconds;
    }
}
