using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Player.Weapons;

/// <summary>Hangs its object on a camera at a local point when it is created (after the scripts before it on the object).</summary>
public sealed class mount_on_camera : Script
{
    public Camera? camera;
    public Vector3 at;

    protected override void OnCreate()
    {
        if (camera == null) return;
        Obj.SetParent(camera.Obj, false);
        Obj.LocalPosition = at;
        Obj.LocalRotation = Quaternion.Identity;
    }
}
