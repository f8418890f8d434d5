using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Player;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Enemies;

/// <summary>
/// Points from the edge of the screen to the nearest soldier that is firing at the player from out of
/// view; hidden in play's pauses and results and while the golden bullet's camera flies.
/// </summary>
public sealed class threat_arrow : Script
{
    /// <summary>
    /// The arrow sits on a flat ellipse this far across from the centre of the reference screen: near
    /// the sides, where the way to turn reads at once, and clear of the HUD's buttons in the corners.
    /// </summary>
    public static readonly Vector2 Reach = new(540f, 110f);
    /// <summary>Height above a soldier's feet that counts as the soldier being in view.</summary>
    public const float ChestHeight = 1.1f;

    public UiImage? arrow;

    protected override void LateUpdate()
    {
        if (arrow == null) return;
        var cam = Camera.Main;
        SceneObject? target = null;
        if (InGameGUI.Mode == MissionMode.Playing && !golden_effect_controller.is_golden_bullet && cam != null) target = NearestOutOfView(cam);
        if (target == null)
        {
            if (arrow.Obj.ActiveSelf) arrow.Obj.SetActive(false);
            return;
        }
        var d = ScreenDirection(cam!, target.Position + new Vector3(0, ChestHeight, 0));
        var rect = arrow.GetScript<UiRect>();
        if (rect != null) rect.AnchoredPosition = d / MathF.Sqrt(d.X * d.X / (Reach.X * Reach.X) + d.Y * d.Y / (Reach.Y * Reach.Y));
        arrow.Obj.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
        if (!arrow.Obj.ActiveSelf) arrow.Obj.SetActive(true);
    }

    private static SceneObject? NearestOutOfView(Camera cam)
    {
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        var from = cam.Obj.Position;
        foreach (var s in SceneObject.EachWithTag(Tags.EnemySoldier))
        {
            if (!s.ActiveInHierarchy || !EnemyThreat.IsFiring(s)) continue;
            var at = s.Position + new Vector3(0, ChestHeight, 0);
            float d = Vector3.DistanceSquared(from, at);
            if (d >= bestDistance || InView(cam, at)) continue;
            best = s;
            bestDistance = d;
        }
        return best;
    }

    public static bool InView(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return p.Z > cam.Near && p.X >= 0 && p.X <= Camera.ReferenceWidth && p.Y >= 0 && p.Y <= Camera.ReferenceHeight;
    }

    /// <summary>
    /// Which way the point lies from the centre of the screen, y down, not normalised. A point behind
    /// the player counts as far to its side, so the arrow says which way to turn, not to look down.
    /// </summary>
    public static Vector2 ScreenDirection(Camera cam, Vector3 world)
    {
        var local = Vector3.Transform(world - cam.Obj.Position, Quaternion.Inverse(cam.Obj.Rotation));
        float x = local.X;
        if (local.Z < 0) x = (x < 0 ? -1f : 1f) * (MathF.Abs(x) - local.Z);
        var d = new Vector2(x, -local.Y);
        return d.LengthSquared() < 1e-8f ? Vector2.UnitX : d;
    }
}
