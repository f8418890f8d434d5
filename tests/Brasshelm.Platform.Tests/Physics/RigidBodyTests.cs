/*
 * Runs small scenes through the physics engine and compares the resulting speeds, resting places,
 * sleep states and contact records with values worked out by hand. Each test creates its own
 * engine before it touches Physics.World, builds objects through the Shapes helpers, then lets
 * time pass. Stepping the world directly gives one step of a chosen length, while running the
 * engine for some seconds lets scripts act as well. A ContactLog has to be attached before the
 * contact it is meant to record. Starting positions, sizes and running times depend on one
 * another, so changing one usually means recomputing the expected numbers.
 */
using System.Numerics;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Tests.Core;

namespace Brasshelm.Platform.Tests.Physics;

using Physics = Brasshelm.Platform.Physics.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// Drives a kinematic body through MovePosition instead of writing the object's position. Its
    /// object must already carry a RigidBody when the first fixed update comes, because the lookup
    /// result is used without a null check.
    /// </summary>
    private sealed class KinematicPusher : Script
    {
        public Vector3 Speed;
        /// <summary>
        /// The target starts from the current position each time, so the small moves add up: 2
        /// units a second for 2 s carries the plough from x = -3 to x = 1.
        /// </summary>
        protected override void FixedUpdate() => GetScript<RigidBody>()!.MovePosition(Obj.Position + Speed * Clock.DeltaTime);
    }

    /// <summary>
    /// Switches off gravity and angular drag so that a test's own pushes account for the motion it
    /// measures. The radius of 0.5 enters into the inertia and explosion distances worked out
    /// below.
    /// </summary>
    private static RigidBody FloatingBody(Engine e, Vector3 pos, float mass = 2f)
    {
        var o = Shapes.Ball(e, "body", pos, radius: 0.5f);
        var b = Shapes.Body(o, mass);
        b.UseGravity = false;
        b.AngularDrag = 0f;
        return b;
    }

    // One physics step of 0.02 s after a push of 10 along X on a body of mass 2.
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_the_velocity_by_the_usual_amounts(ForceMode mode, float expected)
    {
        using var e = Fixture.NewEngine();
        var b = FloatingBody(e, new Vector3(0, 10, 0));
        // With mass 2 and a step of 0.02, Force gives 10 * 0.02 / 2 = 0.1 and Acceleration leaves
        // out the mass, 10 * 0.02 = 0.2. Impulse leaves out the time, 10 / 2 = 5, and
        // VelocityChange leaves out both.
        b.AddForce(new Vector3(10, 0, 0), mode);
        Physics.World.Step(0.02f);
        Assert.Equal(expected, b.Velocity.X, 4);
        // No new push is made before this step; a force that was kept would bring the Force case
        // to 0.2.
        Physics.World.Step(0.02f);
        Assert.Equal(expected, b.Velocity.X, 4); // a force lasts one step only
    }

    [Fact]
    public void Gravity_kinematic_and_relative_forces()
    {
        using var e = Fixture.NewEngine();
        var falling = Shapes.Body(Shapes.Ball(e, "falling", new Vector3(0, 100, 0)));
        var held = Shapes.Body(Shapes.Ball(e, "held", new Vector3(5, 100, 0)));
        held.IsKinematic = true;
        var turned = FloatingBody(e, new Vector3(10, 100, 0));
        turned.Obj.Rotation = Shapes.Yaw(90f);
        turned.AddRelativeForce(new Vector3(0, 0, 4), ForceMode.VelocityChange); // its forward is world +X
        // A force of 1 on mass 2 during a single fixed step of 0.02 s leaves 0.01, the upward
        // speed checked at the end.
        turned.AddForce(Vector3.UnitY, ForceMode.Force);

        e.Seconds(1f);
        Assert.Equal(-9.81f, falling.Velocity.Y, 1);
        // The exact fall is 9.81 / 2 = 4.905, ending at 95.095. Fifty steps of 0.02 that update
        // velocity before position end near 94.997, so the range has to admit both.
        Assert.InRange(falling.Obj.Position.Y, 94.9f, 95.2f);
        Assert.Equal(new Vector3(5, 100, 0), held.Obj.Position);
        Assert.Equal(4f, turned.Velocity.X, 3);
        Assert.Equal(0f, turned.Velocity.Z, 3);
        Assert.Equal(0.01f, turned.Velocity.Y, 4);
    }

    [Fact]
    public void Torque_spins_a_body_unless_its_rotation_is_frozen()
    {
        using var e = Fixture.NewEngine();
        var spinning = FloatingBody(e, new Vector3(0, 10, 0));
        var frozen = FloatingBody(e, new Vector3(5, 10, 0));
        frozen.FreezeRotation = true;
        foreach (var b in new[] { spinning, frozen }) b.AddTorque(new Vector3(0, 0.2f, 0), ForceMode.Impulse);
        e.Seconds(0.5f);
        Assert.Equal(1f, spinning.AngularVelocity.Y, 3); // impulse 0.2 over an inertia of 0.4 * 2 * 0.5^2
        // One radian a second for half a second is about 28.6 degrees, which leaves some margin
        // above 20.
        Assert.True(Euler.Angle(Quaternion.Identity, spinning.Obj.Rotation) > 20f);
        Assert.Equal(Vector3.Zero, frozen.AngularVelocity);
        Assert.Equal(Quaternion.Identity, frozen.Obj.Rotation);
    }

    /// <summary>
    /// Strength falls off linearly with the distance to the nearest point of the collider, not to
    /// its centre. With radius 0.5, near is 2 away and gets 80% of the push, mid is 6 away and gets
    /// 40%, and far is 12 away, beyond the radius of 10.
    /// </summary>
    [Fact]
    public void An_explosion_pushes_only_the_bodies_within_its_radius_and_harder_when_nearer()
    {
        using var e = Fixture.NewEngine();
        Vector3 blast = new(0, 10, 0);
        var near = FloatingBody(e, blast + new Vector3(2.5f, 0, 0), mass: 1f);
        var mid = FloatingBody(e, blast + new Vector3(0, 0, -6.5f), mass: 1f);
        var far = FloatingBody(e, blast + new Vector3(-12.5f, 0, 0), mass: 1f);
        var edge = FloatingBody(e, blast + new Vector3(0, 0, 10.4f), mass: 1f); // nearest point at 9.9: just inside
        foreach (var b in new[] { near, mid, far, edge }) b.AddExplosionForce(1000f, blast, 10f, 3f, ForceMode.Impulse);

        // No step has run yet: an impulse shows in Velocity at once.
        Assert.Equal(Vector3.Zero, far.Velocity);
        Assert.True(near.Velocity.X > 0 && mid.Velocity.Z < 0 && edge.Velocity.Z > 0, "pushed away from the blast");
        Assert.True(near.Velocity.Length() > mid.Velocity.Length() && mid.Velocity.Length() > edge.Velocity.Length());
        // The upward modifier turns the push without changing its strength, so the length is still
        // 800 for mass 1.
        Assert.Equal(1000f * (1f - 2f / 10f), near.Velocity.Length(), 1);
        Assert.True(near.Velocity.Y > 0 && mid.Velocity.Y > 0, "the upward modifier lifts");
        // This blast lies on the +X side, and its 1000 towards -X outweighs the 800 at most that
        // the body already has the other way.
        near.AddExplosionForce(1000f, blast + new Vector3(100, 0, 0), 0f, 0f, ForceMode.Impulse); // radius 0: full push at any distance
        Assert.True(near.Velocity.X < 0);
    }

    [Fact]
    public void A_box_dropped_on_the_ground_lands_once_settles_face_down_and_sleeps()
    {
        using var e = Fixture.NewEngine();
        // The tilt makes the box land on a corner, so it has to topple before it can rest on a
        // face.
        var box = Shapes.Crate(e, "crate", new Vector3(0, 3, 0), Vector3.One, Euler.ToQuaternion(25f, 10f, 15f));
        var body = Shapes.Body(box, 5f);
        var log = box.AddScript(new ContactLog());
        e.Seconds(6f);
        Assert.True(body.IsSleeping);
        Assert.Equal(0.5f, box.Position.Y, 1);
        // Any of the six faces may end up at the bottom. Whichever it is, one local axis is then
        // vertical and the largest absolute Y comes close to 1; 0.999 allows a tilt of about 2.6
        // degrees.
        float upright = MathF.Max(MathF.Abs(box.Up.Y), MathF.Max(MathF.Abs(box.Right.Y), MathF.Abs(box.Forward.Y)));
        Assert.True(upright > 0.999f, $"a face lies on the ground ({upright})");
        // Rocking and toppling while it settles must count as one lasting contact, not as a series
        // of hits.
        Assert.Equal(1, log.CollisionEnters);
        Assert.Equal(0, log.CollisionExits);
        Vector3 rest = box.Position;
        e.Seconds(1f);
        // Compared exactly, since a sleeping body must not drift at all.
        Assert.Equal(rest, box.Position);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("shell")]
    public void Other_shapes_land_on_a_terrain_height_and_come_to_rest(string kind)
    {
        using var e = Fixture.NewEngine();
        Physics.World.GroundHeightAt = (x, z) => 1.5f; // flat, but through the terrain path
        // The last arm serves "shell", a capsule far smaller and lighter than the others. A
        // misspelt kind would land there too without an error.
        Collider c = kind switch
        {
            "sphere" => new SphereCollider { Radius = 0.4f },
            "capsule" => new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Direction = 2 },
            _ => new CapsuleCollider { Radius = 0.012f, Height = 0.06f, Direction = 0 },
        };
        var o = Shapes.Live(e, kind, new Vector3(0, 4, 0), c, rotation: Euler.ToQuaternion(20f, 30f, 0f));
        var body = Shapes.Body(o, kind == "shell" ? 0.01f : 20f);
        e.Seconds(8f);
        Assert.True(body.IsSleeping, $"{kind} at {o.Position} moving {body.Velocity}");
        // The lowest point of the bounds is used because the height of the centre at rest depends
        // on the shape and on how it came to lie.
        var (min, _) = c.Bounds;
        Assert.InRange(min.Y - Physics.World.GroundHeightUnder(o.Position.X, o.Position.Z), -0.05f, 0.05f);
    }

    [Fact]
    public void A_body_lands_on_a_solid_box_and_both_objects_hear_of_it()
    {
        using var e = Fixture.NewEngine();
        var crate = Shapes.Crate(e, "crate", new Vector3(0, 1, 0), new Vector3(4, 2, 4), Shapes.Yaw(20f));
        var crateLog = crate.AddScript(new ContactLog());
        var wreck = Shapes.Crate(e, "wreck", new Vector3(0.5f, 6, 0.3f), new Vector3(2, 1, 3));
        var body = Shapes.Body(wreck, 800f);
        var wreckLog = wreck.AddScript(new ContactLog());
        body.AddForce(new Vector3(0, 0.5f, 0)); // the wreck's own small push when it is made

        e.Seconds(5f);
        // The crate's top is at 2 and half the wreck's height is 0.5.
        Assert.Equal(2.5f, wreck.Position.Y, 1);
        Assert.True(body.IsSleeping);
        Assert.Equal(new[] { "hit crate" }, wreckLog.Lines);
        Assert.Equal(new[] { "hit wreck" }, crateLog.Lines);
        var seen = crateLog.FirstCollision!.Value;
        Assert.Same(wreck.GetScript<Collider>(), seen.Collider);
        Assert.True(seen.Normal.Y < -0.9f, "the crate's normal points from the wreck into the crate");
        // Each side gets its own velocity minus the other's, so the resting crate sees a positive
        // Y. The wreck falls 3.5 units before contact, which gives about 8.3.
        Assert.True(seen.RelativeVelocity.Y > 3f, "the wreck was falling onto the crate");
        Assert.True(wreckLog.FirstCollision!.Value.Normal.Y > 0.9f);
    }

    [Fact]
    public void A_sleeping_body_falls_again_when_its_support_goes_and_a_bounce_leaves_the_ground()
    {
        using var e = Fixture.NewEngine();
        var shelf = Shapes.Crate(e, "shelf", new Vector3(0, 2, 0), new Vector3(3, 0.2f, 3));
        var box = Shapes.Crate(e, "box", new Vector3(0, 3, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var body = Shapes.Body(box);
        var log = box.AddScript(new ContactLog());
        e.Seconds(3f);
        Assert.True(body.IsSleeping);
        // Shelf top at 2.1 plus half the box, 0.25.
        Assert.Equal(2.35f, box.Position.Y, 1);

        // Removing the support has to wake the box; if it slept on, it would hang at 2.35 and
        // never log "left shelf".
        SceneObject.Destroy(shelf);
        e.Seconds(3f);
        Assert.Equal(0.25f, box.Position.Y, 1);
        Assert.Equal(new[] { "hit shelf", "left shelf", "hit ground" }, log.Lines);

        var ball = Shapes.Ball(e, "ball", new Vector3(5, 3, 0), radius: 0.25f);
        ball.GetScript<Collider>()!.Bounciness = 0.8f;
        Shapes.Body(ball);
        var ballLog = ball.AddScript(new ContactLog());
        // The first landing comes after about 0.75 s. If the rebound keeps 0.8 of the speed, the
        // second follows near 1.95 s, so a shorter run or a higher drop could miss it.
        e.Seconds(2f);
        Assert.True(ballLog.CollisionEnters >= 2, string.Join(", ", ballLog.Lines));
        Assert.Equal("hit ground", ballLog.Lines[0]);
        Assert.Equal("left ground", ballLog.Lines[1]);
    }

    [Fact]
    public void Bodies_stack_on_each_other_and_a_kinematic_mover_pushes_them()
    {
        using var e = Fixture.NewEngine();
        var lower = Shapes.Body(Shapes.Crate(e, "lower", new Vector3(0, 0.5f, 0), Vector3.One));
        var upper = Shapes.Body(Shapes.Crate(e, "upper", new Vector3(0.1f, 1.6f, 0), Vector3.One));
        e.Seconds(3f);
        Assert.Equal(1.5f, upper.Obj.Position.Y, 1);
        Assert.True(lower.IsSleeping && upper.IsSleeping);

        var plough = Shapes.Crate(e, "plough", new Vector3(-3, 1, 0), new Vector3(0.5f, 2, 3));
        Shapes.Body(plough).IsKinematic = true;
        // Added after the body, which the script looks up on its own object.
        plough.AddScript(new KinematicPusher { Speed = new Vector3(2, 0, 0) });
        e.Seconds(2f);
        Assert.Equal(1f, plough.Position.X, 1);
        // The plough's front face ends at 1.25, which puts the centre of an unturned crate near
        // 1.75; 1.4 leaves room for overlap and turning.
        Assert.True(lower.Obj.Position.X > 1.4f, $"pushed along to {lower.Obj.Position}");
        Assert.Equal(1f, plough.Position.Y, 3);
    }

    [Fact]
    public void A_sleeping_body_holds_a_gentle_touch_but_wakes_when_struck()
    {
        using var e = Fixture.NewEngine();
        var crate = Shapes.Body(Shapes.Crate(e, "crate", new Vector3(0, 0.5f, 0), Vector3.One), 2f);
        e.Seconds(1.5f);
        Assert.True(crate.IsSleeping);
        // Placed exactly on top, 1 + 0.3, so it touches the crate without any falling speed.
        var leaning = Shapes.Body(Shapes.Ball(e, "leaning", new Vector3(0.3f, 1.3f, 0), radius: 0.3f), 1f);
        e.Seconds(0.3f);
        Assert.True(crate.IsSleeping, "a ball settling on it does not wake it");

        var ball = Shapes.Ball(e, "ball", new Vector3(-4, 0.5f, 0), radius: 0.3f);
        var shot = Shapes.Body(ball, 2f);
        shot.UseGravity = false;
        shot.Velocity = new Vector3(10, 0, 0);
        // The ball has 3.2 units to cover before it touches, 0.32 s at speed 10, which leaves time
        // for the crate to react.
        e.Seconds(0.6f);
        Assert.False(crate.IsSleeping);
        Assert.True(crate.Velocity.X > 0.5f || crate.Obj.Position.X > 0.3f, $"crate at {crate.Obj.Position} moving {crate.Velocity}");
        // On the ground its centre would be at 0.3, so it has not dropped that far.
        Assert.True(leaning.Obj.Position.Y > 0.5f);
    }

    [Fact]
    public void A_fast_small_body_does_not_pass_through_a_thin_wall()
    {
        using var e = Fixture.NewEngine();
        var wall = Shapes.Crate(e, "wall", new Vector3(0, 5, 10), new Vector3(4, 4, 0.1f));
        var rocket = Shapes.Ball(e, "rocket", new Vector3(0, 5, 0), radius: 0.1f);
        var body = Shapes.Body(rocket);
        body.UseGravity = false;
        // At 400 units a second a step of 0.02 s covers 8 units, from z = 0 to 8 to 16. Checking
        // end positions alone would miss a wall 0.1 thick at z = 10.
        body.Velocity = new Vector3(0, 0, 400f);
        var log = rocket.AddScript(new ContactLog());
        e.Seconds(0.5f);
        Assert.Equal("hit wall", log.Lines.FirstOrDefault());
        Assert.True(rocket.Position.Z < 10f, $"stopped in front of the wall, at {rocket.Position.Z}");
    }

    [Fact]
    public void The_same_scene_runs_the_same_way_twice()
    {
        // Builds and runs the whole scene in an engine of its own, disposed before the next run
        // starts. Being static, it cannot capture anything from the test.
        static List<Vector3> Run()
        {
            using var e = Fixture.NewEngine();
            var bodies = new List<RigidBody>();
            for (int i = 0; i < 12; i++)
            {
                Collider c = (i % 3) switch
                {
                    0 => new BoxCollider { Size = new Vector3(0.6f, 0.4f, 0.8f) },
                    1 => new SphereCollider { Radius = 0.3f },
                    _ => new CapsuleCollider { Radius = 0.2f, Height = 1f },
                };
                // Integer division puts the bodies in three rows of four, each 0.7 higher than the
                // last: i = 5 gives x 0.5, y 4.5, z 0.4. The close spacing makes them collide as
                // they fall.
                var o = Shapes.Live(e, $"b{i}", new Vector3(i % 4 * 0.5f, 1 + i * 0.7f, i / 4 * 0.4f), c, rotation: Euler.ToQuaternion(i * 17f, i * 31f, i * 7f));
                bodies.Add(Shapes.Body(o));
            }
            bodies[3].AddExplosionForce(300f, new Vector3(0, 0, 0), 8f, 1f);
            e.Seconds(3f);
            return bodies.Select(b => b.Obj.Position).Concat(bodies.Select(b => b.Obj.EulerAngles)).ToList();
        }
        // Compared without a tolerance, so even a changed order of handling contacts, which shifts
        // the rounding, can fail here.
        Assert.Equal(Run(), Run());
    }
}
