/*
 * Pins down the space conventions of SceneObject and Euler, and how objects are found in a
 * hierarchy. Angles are in degrees, forward is +Z when nothing is turned, and a child's placement
 * passes through its parent's scale, rotation and position. The geometry tests compare vectors
 * through Near, which allows for float error. The search test needs an engine, since it looks
 * through objects that have been added to one.
 */
using System.Numerics;
using Brasshelm.Platform;

namespace Brasshelm.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each axis apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // +Y turns right
    [InlineData(90, 0, 0, 0, -1, 0)]   // +X pitches down
    [InlineData(-90, 0, 0, 0, 1, 0)]   // look up is negative X
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_conventions_of_forward(float x, float y, float z, float fx, float fy, float fz)
    {
        var o = new SceneObject { LocalEulerAngles = new Vector3(x, y, z) };
        Near(new Vector3(fx, fy, fz), o.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 5)]
    [InlineData(80, 0, 0)]
    public void Euler_round_trip(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        var back = Euler.FromQuaternion(q);
        // Different angles can describe the same turn, so the rotations are compared first. X and
        // Y must also come back as given, for example 350 and not -10, while Z is checked through
        // the rotation alone.
        Assert.True(Euler.Angle(q, Euler.ToQuaternion(back)) < 0.01f, $"{back}");
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
    }

    [Fact]
    public void Roll_applies_before_pitch_before_yaw()
    {
        // Z then X then Y: the up vector after (0, 90, 90).
        var q = Euler.ToQuaternion(0, 90, 90);
        // Roll takes up from (0, 1, 0) to (-1, 0, 0), and yaw then takes that to (0, 0, 1). Pitch
        // is 0 here and is left out.
        var expected = Vector3.Transform(Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        Near(expected, Vector3.Transform(Vector3.UnitY, q));
    }

    [Fact]
    public void World_and_local_forms_through_a_scaled_rotated_parent()
    {
        var p = new SceneObject("p") { LocalPosition = new(10, 0, 0), LocalEulerAngles = new(0, 90, 0), LocalScale = new(2, 2, 2) };
        var c = new SceneObject("c");
        c.SetParent(p, false);
        c.LocalPosition = new(0, 0, 1);
        // The child's z of 1 is doubled by the scale, turned from +Z to +X by the yaw and moved by
        // 10, giving x = 12.
        Near(new Vector3(12, 0, 0), c.Position);
        Near(new Vector3(1, 0, 0), c.Forward);
        c.Position = new Vector3(10, 4, 0);
        // The new place is 4 above the parent, and dividing by the scale of 2 gives a local y of
        // 2.
        Near(new Vector3(0, 2, 0), c.LocalPosition);
        Near(new Vector3(0, 2, 0), p.InverseTransformPoint(c.Position));
        // Re-parenting to the root keeps the world placement.
        c.SetParent(null, true);
        Near(new Vector3(10, 4, 0), c.Position);
        // The child's own scale was 1; it has to take over the parent's 2 to keep its size in the
        // world.
        Near(new Vector3(2, 2, 2), c.LossyScale);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        var o = new SceneObject { LocalPosition = new(1, 2, 3) };
        o.LookAt(new Vector3(1, 2, 13));
        Near(Vector3.UnitZ, o.Forward);
        // This target lies ten units along -X at the same height, so up must stay +Y.
        o.LookAt(new Vector3(-9, 2, 3));
        Near(-Vector3.UnitX, o.Forward);
        Near(Vector3.UnitY, o.Up);
    }

    [Fact]
    public void Find_by_tag_name_and_scripts_up_and_down_the_hierarchy()
    {
        using var e = Fixture.NewEngine();
        var root = new SceneObject("root") { Tag = "Player" };
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf") { Tag = "MainCamera" };
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        var rec = root.AddScript(new Recorder());
        var deep = leaf.AddScript(new RoutineScript());
        // Only the root is added; its children must come along for the searches below to find
        // them.
        e.Add(root);
        Assert.Same(leaf, SceneObject.FindWithTag("MainCamera"));
        Assert.Same(mid, SceneObject.Find("mid"));
        Assert.Same(leaf, SceneObject.Find("root/mid/leaf"));
        Assert.Same(rec, leaf.GetScriptInParent<Recorder>());
        Assert.Same(deep, root.GetScriptInChildren<RoutineScript>());
        Assert.Same(deep, Script.FindScript<RoutineScript>());
        // Switching off the middle object leaves the leaf's own flag set, yet hides it from
        // searches by tag and by script unless inactive ones are asked for.
        mid.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveSelf);
        Assert.Null(SceneObject.FindWithTag("MainCamera"));
        Assert.Null(root.GetScriptInChildren<RoutineScript>());
        Assert.Same(deep, root.GetScriptInChildren<RoutineScript>(includeInactive: true));
        // The tag changes while the object is hidden, so the search must know the new tag, and
        // have dropped the old one, when it becomes active again.
        leaf.Tag = "other";
        mid.SetActive(true);
        Assert.Null(SceneObject.FindWithTag("MainCamera"));
        Assert.Same(leaf, SceneObject.FindWithTag("other"));
    }
}
