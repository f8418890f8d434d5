using System.Numerics;
using Brasshelm.Game.Looks;
using Brasshelm.Platform;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Enemies.Looks;

/// <summary>Keeps a posed soldier's head collider, muzzle and body capsule on the drawn model.</summary>
internal static class PoseColliders
{
    public static readonly Vector3 HeadCentre = new(0, SoldierRig.HeadCentre, 0.01f);

    /// <param name="groundY">height the body capsule's length is measured from</param>
    /// <param name="feet">height of the feet above the capsule object's origin</param>
    public static void Follow(ModelView view, int headBone, int rifleBone, SceneObject? head, SceneObject? muzzle,
        CapsuleCollider? body, float groundY, float feet)
    {
        if (headBone < 0) return;
        var bones = view.ComputeBoneMatrices(view.Obj.LocalToWorld);
        if (bones.Length <= Math.Max(headBone, rifleBone)) return;
        var headAt = Vector3.Transform(HeadCentre, bones[headBone]);
        if (head != null) head.Position = headAt;
        if (muzzle != null && rifleBone >= 0)
        {
            var rifle = bones[rifleBone];
            muzzle.Position = Vector3.Transform(SoldierRig.RifleMuzzle, rifle);
            muzzle.Rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(rifle));
        }
        if (body == null) return;
        // The body reaches from the feet to just under the chin.
        float h = Math.Clamp(headAt.Y - groundY - 0.1f, 0.5f, 1.7f);
        if (MathF.Abs(body.Height - h) > 0.03f)
        {
            body.Height = h;
            body.Center = new Vector3(0, feet + h * 0.5f, 0);
        }
    }
}
