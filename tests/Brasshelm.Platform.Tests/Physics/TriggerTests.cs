/*
 * Checks which pairs of colliders report entering and leaving a trigger, and which scripts hear of
 * it. Objects are moved by a mover script, by setting their position or by falling as bodies, and
 * ContactLogs on them record the events in order. Each test sets up its scene in a fresh engine,
 * lets frames pass, and may then stop, move or destroy something before it runs on. What is done
 * before the first frame matters, because a position set then counts as placement and not as
 * movement.
 */
using System.Numerics;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Tests.Core;

namespace Brasshelm.Platform.Tests.Physics;

using Physics = Brasshelm.Platform.Physics.Physics;

public class TriggerTests
{
    private static readonly Vector3 Up5 = new(0, 5, 0); // well above the ground, which triggers take part with too

    /// <summary>
    /// Sets up a resting trigger of radius 0.5 at Up5 and a small trigger carried by a script,
    /// neither with a RigidBody. Both logs are returned so that a test can compare what each side
    /// heard.
    /// </summary>
    private static (ContactLog Player, ContactLog Bullet, SceneObject BulletObj) PlayerAndBullet(Engine e, Vector3 bulletStart, Vector3 velocity)
    {
        var player = Shapes.Ball(e, "player", Up5, radius: 0.5f, trigger: true);
        var playerLog = player.AddScript(new ContactLog());
        var bullet = new SceneObject("bullet") { LocalPosition = bulletStart };
        bullet.AddScript(new SphereCollider { Radius = 0.05f, IsTrigger = true });
        bullet.AddScript(new ScriptMover { Velocity = velocity });
        var bulletLog = bullet.AddScript(new ContactLog());
        // Added last, so the bullet enters the scene with its collider, mover and log already
        // attached.
        e.Add(bullet);
        return (playerLog, bulletLog, bullet);
    }

    // A bullet moved by its script 2.5 units a frame at 60 frames a second, past a trigger 1 unit wide.
    [Theory]
    [InlineData(0f, 0f, 1)]
    [InlineData(0.37f, 0f, 1)]
    [InlineData(1.11f, 0.3f, 1)]
    [InlineData(1.9f, 0.54f, 1)] // grazing: the two radii add up to 0.55
    [InlineData(0.8f, 0.6f, 0)]  // passing beside
    public void A_bullet_at_150_units_a_second_enters_the_trigger_exactly_once(float phase, float side, int entries)
    {
        using var e = Fixture.NewEngine();
        // The phase shifts where the frames fall along the path. With 1.11 the bullet goes from z
        // = -1.39 to 1.11 in one frame, both outside the combined radius of 0.55, so only a test
        // of the path between them finds the hit.
        var (player, bullet, _) = PlayerAndBullet(e, Up5 + new Vector3(side, 0, -20f + phase), new Vector3(0, 0, 150f));
        // 30 frames cover 75 units, far past the trigger, so the exit has happened as well.
        e.Frames(30);
        Assert.Equal(entries, player.TriggerEnters);
        Assert.Equal(entries, bullet.TriggerEnters);
        Assert.Equal(entries, player.TriggerExits);
        if (entries > 0) Assert.Equal(new[] { "enter bullet", "exit bullet" }, player.Lines);
    }

    [Fact]
    public void A_mover_that_stops_inside_stays_in_until_it_moves_out()
    {
        using var e = Fixture.NewEngine();
        var zone = Shapes.Crate(e, "zone", Up5, new Vector3(4, 4, 4));
        zone.GetScript<Collider>()!.IsTrigger = true;
        var zoneLog = zone.AddScript(new ContactLog());
        var cart = Shapes.Crate(e, "cart", Up5 + new Vector3(-6, 0, 0), Vector3.One);
        var mover = cart.AddScript(new ScriptMover { Velocity = new Vector3(5, 0, 0) });

        // 5 * 1.2 = 6 units bring the cart to the middle of the zone, which reaches 2 to each
        // side.
        e.Seconds(1.2f); // now inside
        Assert.Equal(1, zoneLog.TriggerEnters);
        mover.Velocity = Vector3.Zero;
        e.Seconds(2f);
        // A pair that has met stays met while nothing moves; standing still must not be taken for
        // leaving.
        Assert.Equal(0, zoneLog.TriggerExits);
        mover.Velocity = new Vector3(5, 0, 0);
        e.Seconds(2f);
        Assert.Equal(new[] { "enter cart", "exit cart" }, zoneLog.Lines);
    }

    [Fact]
    public void Colliders_that_nobody_moves_do_not_trigger_each_other()
    {
        using var e = Fixture.NewEngine();
        var zone = Shapes.Ball(e, "zone", Up5, radius: 2f, trigger: true);
        var log = zone.AddScript(new ContactLog());
        var crate = Shapes.Crate(e, "crate", Up5, Vector3.One);
        // The crate overlaps the zone from the start, yet no enter is sent as long as both stand
        // still.
        e.Frames(20);
        Assert.Equal(0, log.TriggerEnters);
        // The slightest move is enough to have the overlap noticed, and it is then reported once.
        crate.Position += new Vector3(0.1f, 0, 0);
        e.Frames(3);
        Assert.Equal(1, log.TriggerEnters);
    }

    [Fact]
    public void Moves_before_a_colliders_first_step_place_it_and_later_moves_sweep_it()
    {
        using var e = Fixture.NewEngine();
        var zone = Shapes.Ball(e, "zone", Up5 + new Vector3(5, 0, 0), radius: 0.5f, trigger: true);
        var log = zone.AddScript(new ContactLog());
        var thing = Shapes.Ball(e, "thing", Up5, radius: 0.05f);
        thing.Position = Up5 + new Vector3(10, 0, 0); // placed past the zone: not a flight through it
        e.Frames(3);
        Assert.Empty(log.Lines);
        // The whole way from x = 10 to 0 is one jump over the zone at x = 5, so enter and exit
        // both come from the sweep.
        thing.Position = Up5; // now a move: swept back across the zone
        e.Frames(3);
        Assert.Equal(new[] { "enter thing", "exit thing" }, log.Lines);
        thing.Position = Up5 + new Vector3(0, 200, 0) + new Vector3(5, 0, 0); // farther than a sweep reaches: a teleport
        e.Frames(3);
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void A_falling_body_passes_through_a_trigger_and_lands_on_the_ground()
    {
        using var e = Fixture.NewEngine();
        var zone = Shapes.Crate(e, "zone", new Vector3(0, 4, 0), new Vector3(3, 1, 3));
        zone.GetScript<Collider>()!.IsTrigger = true;
        var zoneLog = zone.AddScript(new ContactLog());
        var ball = Shapes.Ball(e, "ball", new Vector3(0, 10, 0), radius: 0.3f);
        var body = Shapes.Body(ball);
        var ballLog = ball.AddScript(new ContactLog());
        // The ball needs about 1.4 s to reach the ground; the rest of the time lets it settle.
        e.Seconds(3f);
        Assert.Equal(new[] { "enter ball", "exit ball" }, zoneLog.Lines);
        Assert.Equal(new[] { "enter zone", "exit zone", "hit ground" }, ballLog.Lines);
        Assert.Equal(0.3f, ball.Position.Y, 1);
        // The ground is a collider of the world itself. It is the first collision because passing
        // through the zone counts as a trigger event only.
        Assert.Equal(PhysicsWorld.Of(e).Ground, ballLog.FirstCollision!.Value.Collider);
    }

    [Fact]
    public void A_collider_destroyed_inside_a_trigger_sends_the_exit_to_the_other_side_only()
    {
        using var e = Fixture.NewEngine();
        var (player, bullet, bulletObj) = PlayerAndBullet(e, Up5 + new Vector3(0, 0, -3), new Vector3(0, 0, 30f));
        e.Frames(6); // 3 units: at the player's centre
        // Stopped here so that the bullet is still inside when it is destroyed; otherwise it would
        // fly out and cause an ordinary exit.
        bulletObj.GetScript<ScriptMover>()!.Velocity = Vector3.Zero;
        e.Frames(3);
        Assert.Equal(1, player.TriggerEnters);
        SceneObject.Destroy(bulletObj);
        e.Frames(3);
        Assert.Equal(new[] { "enter bullet", "exit bullet" }, player.Lines);
        // The log object outlives its scene object, so it can still be read, and it shows no exit
        // for the destroyed side.
        Assert.Equal(new[] { "enter player" }, bullet.Lines);
        // Only the player's collider is left, and the world's ground is not part of this count.
        Assert.Equal(1, Physics.World.ColliderCount);
    }

    /// <summary>
    /// Fails on each enter and ignores exits, so one pass of the rocket makes exactly one fault.
    /// The error log is searched for its type name and message.
    /// </summary>
    private sealed class Thrower : Script
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Every_script_of_the_collider_and_of_its_body_object_hears_it_and_a_fault_does_not_stop_the_rest()
    {
        using var e = Fixture.NewEngine();
        var soldier = new SceneObject("soldier") { LocalPosition = Up5 };
        soldier.AddScript(new RigidBody { IsKinematic = true });
        // Added ahead of the log on the same object, so a fault that cut delivery short could show
        // up as a missing "enter rocket".
        soldier.AddScript(new Thrower());
        var rootLog = soldier.AddScript(new ContactLog());
        var head = new SceneObject("head") { LocalPosition = new Vector3(0, 0.8f, 0) };
        head.SetParent(soldier, false);
        // The head has no body of its own; the event reaches the soldier because the RigidBody
        // sits on that parent.
        head.AddScript(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        var headLog = head.AddScript(new ContactLog());
        e.Add(soldier);
        // Has to be listening before the rocket arrives, or the logged fault would be missed.
        using var capture = new LogCapture();
        var rocket = Shapes.Ball(e, "rocket", Up5 + new Vector3(0, 0.8f, -5), radius: 0.1f);
        rocket.AddScript(new ScriptMover { Velocity = new Vector3(0, 0, 60) });
        e.Seconds(0.5f);
        Assert.Equal(new[] { "enter rocket", "exit rocket" }, headLog.Lines);
        Assert.Equal(new[] { "enter rocket", "exit rocket" }, rootLog.Lines);
        Assert.Equal(1, e.FaultCount);
        Assert.Contains(capture.Errors, l => l.Contains("Thrower") && l.Contains("boom"));
    }

    [Fact]
    public void Parts_of_one_object_tree_do_not_trigger_each_other_and_ignored_layers_do_not_meet()
    {
        using var e = Fixture.NewEngine();
        var soldier = new SceneObject("soldier") { LocalPosition = Up5 };
        soldier.AddScript(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, IsTrigger = true });
        // Keeps the soldier moving, so that silence between its overlapping capsule and head comes
        // from sharing one tree and not from standing still.
        soldier.AddScript(new ScriptMover { Velocity = new Vector3(1, 0, 0) });
        var log = soldier.AddScript(new ContactLog());
        var head = new SceneObject("head") { LocalPosition = new Vector3(0, 0.8f, 0) };
        head.SetParent(soldier, false);
        head.AddScript(new SphereCollider { Radius = 0.25f });
        e.Add(soldier);

        Physics.IgnoreLayerCollision(8, 9);
        var (player, _, _) = PlayerAndBullet(e, Up5 + new Vector3(20, 0, -5), new Vector3(0, 0, 50));
        player.Obj.Layer = 9;
        // Looked up by name because the helper's bullet was discarded above. Both layers are set
        // before the first frame, ahead of any possible meeting.
        SceneObject.Find("bullet")!.Layer = 8;
        // Puts the player in the bullet's line at x = 20 and takes it off the soldier, where the
        // helper had placed it. As no frame has run, this is a placement and sweeps nothing.
        player.Obj.Position += new Vector3(20, 0, 0);
        // The bullet travels 50 units from z = -5, straight through the player, so only the
        // ignored layer pair keeps the player's log empty.
        e.Seconds(1f);
        Assert.Empty(log.Lines);
        Assert.Empty(player.Lines);
    }
}
