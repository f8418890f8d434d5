/*
 * Tests the helicopter and humvee scripts from spawning to destruction: choosing a destination,
 * travelling there, opening fire, taking damage and being counted. Destinations are tagged objects
 * holding an ordered list of points, and a vehicle picks one by the spawn index sent to it. Field
 * sets up a complete scene for the damage tests, while the travel tests lay out their own points.
 * Points and player are in place before the vehicle's first frame. Destroyed vehicles are counted
 * in static fields of GameManager, which the tests expect to start at zero.
 */
using System.Numerics;
using Brasshelm.Game.Enemies.Vehicles;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.Navigation;
using static Brasshelm.Game.Tests.Weapons.LauncherFixture;
using Brasshelm.Game.Scenes.Templates;

namespace Brasshelm.Game.Tests.Vehicles;

/// <summary>Stands in for a vehicle's weapon.</summary>
internal sealed class WeaponProbe : Script
{
    public int start_firing_count;
    /// <summary>
    /// Called by name, since the vehicle scripts know nothing of this type. Put beside the real
    /// weapon, it shows how often the order to fire was given.
    /// </summary>
    public void start_firing() => start_firing_count++;
}

public class VehicleTests
{
    /// <summary>
    /// Adds an open navigation area of 400 by 400 units around the origin, which the humvee's
    /// NavAgent needs in order to drive.
    /// </summary>
    private static Engine NewVehicleEngine(IRandomSource? random = null)
    {
        var e = NewEngine(random);
        NavigationSystem.Of(e).Area = NavArea.Open(new NavBounds(-200, -200, 200, 200), new NavAreaSettings { CellSize = 1f });
        return e;
    }

    /// <summary>
    /// Builds a tagged list of points the way the vehicles look them up. The order of the arguments
    /// is the index order, and the names end in that index, so heli_dest_pos_1 is the second point.
    /// The parent stays at its default position, so the local positions given are also world
    /// positions.
    /// </summary>
    private static SceneObject Points(Engine e, string tag, params Vector3[] at)
    {
        var o = new SceneObject(tag) { Tag = tag };
        var list = o.AddScript(new class_of_trans());
        for (int i = 0; i < at.Length; i++)
        {
            var p = new SceneObject($"{tag}_{i}") { LocalPosition = at[i] };
            p.SetParent(o, false);
            list.trasn.Add(p);
        }
        e.Add(o);
        return o;
    }

    private static SceneObject Player(Engine e, Vector3 at)
    {
        var p = new SceneObject("player") { Tag = "Player", LocalPosition = at };
        e.Add(p);
        return p;
    }

    /// <summary>A vehicle from the game's template, with its spawn index told as the spawner tells it.</summary>
    private static SceneObject Spawn(Engine e, string kind, Vector3 at, int id = 0)
    {
        var v = e.Instantiate(e.Templates.Get(kind)!, at, Quaternion.Identity, null);
        // The two scripts take the index under different message names. It is sent before the
        // first frame, so it is known when the script chooses its destination.
        v.Send(kind == VehicleTemplates.Helicopter ? "my_spawn_id" : "set_spawn_id", id);
        return v;
    }

    private static int Counted(string kind) => kind == VehicleTemplates.Helicopter ? GameManager.heli_destroyed : GameManager.humvee_destroyed;

    /// <summary>
    /// Sets up a player, both kinds of destination and one vehicle with spawn index 0, then runs a
    /// frame so that its scripts have started. The lists for both kinds are made whichever kind is
    /// asked for. The caller disposes of the engine.
    /// </summary>
    private static Engine Field(string kind, out SceneObject vehicle, IRandomSource? random = null)
    {
        var e = NewVehicleEngine(random);
        Player(e, new Vector3(0, 10, -100));
        Points(e, "heli_dest_pos", new Vector3(0, 30, 40), new Vector3(30, 30, 40));
        Points(e, "humvee_end_pos", new Vector3(0, 0, 40), new Vector3(30, 0, 40));
        Points(e, "humvee_spawn_pos", new Vector3(-60, 0, 40), new Vector3(60, 0, 40));
        vehicle = Spawn(e, kind, kind == VehicleTemplates.Helicopter ? new Vector3(-60, 40, 100) : new Vector3(-60, 0, 40));
        e.Frames(1);
        return e;
    }

    [Theory]
    [InlineData(VehicleTemplates.Helicopter)]
    [InlineData(VehicleTemplates.Humvee)]
    public void One_rocket_destroys_a_vehicle_and_it_counts_once(string kind)
    {
        using var e = Field(kind, out var v);
        // Moves the vehicle into the launcher's line of fire; with the spread at 0 the rocket
        // flies straight at it.
        v.Position = new Vector3(0, Up - 1f, 40);
        var launcher = RocketLauncher(e, 2, l => { l.Missile = e.Templates.Get(WeaponTemplates.Rocket); l.Spread = 0f; });
        e.Seconds(0.2f);
        launcher.Shoot();
        e.Seconds(1f);
        Assert.True(v.IsDestroyed);
        Assert.Equal(1, Counted(kind));
        // A destroyed humvee leaves a wreck behind, a helicopter does not.
        Assert.Equal(kind == VehicleTemplates.Humvee, e.Objects.All.Any(o => o.Name == VehicleTemplates.HumveeWreck));
    }

    /// <summary>
    /// The health values are the full amounts of each kind. A helicopter hit for 24 has 0 left and
    /// survives; one point more takes it to -1 and destroys it.
    /// </summary>
    [Theory]
    [InlineData(VehicleTemplates.Helicopter, 24)]
    [InlineData(VehicleTemplates.Humvee, 100)]
    public void Damage_to_exactly_nothing_left_does_not_destroy_and_more_does_once(string kind, int health)
    {
        using var e = Field(kind, out var v);
        v.Send("damage", health);
        e.Frames(1);
        Assert.False(v.IsDestroyed);
        Assert.Equal(0, Counted(kind));
        v.Send("damage", 1);
        // More damage and an explode order arrive before the next frame. They must not add a
        // second count, explosion or wreck.
        v.Send("damage", 1000);
        v.Send("explode");
        e.Frames(1);
        Assert.True(v.IsDestroyed);
        Assert.Equal(1, Counted(kind));
        Assert.Single(e.Objects.All, o => o.Name == VehicleTemplates.VehicleExplosion);
        Assert.Equal(kind == VehicleTemplates.Humvee ? 1 : 0, e.Objects.All.Count(o => o.Name == VehicleTemplates.HumveeWreck));
    }

    /// <summary>
    /// The explode message destroys and counts the vehicle like fatal damage does, but without the
    /// VehicleExplosion object that fatal damage creates. The repeated orders sent before the frame
    /// must change nothing.
    /// </summary>
    [Fact]
    public void Explode_leaves_no_blast_of_its_own_and_counts_once()
    {
        using var e = Field(VehicleTemplates.Helicopter, out var v);
        v.Send("explode");
        v.Send("explode");
        v.Send("damage", 1000);
        e.Frames(1);
        Assert.True(v.IsDestroyed);
        Assert.Equal(1, GameManager.heli_destroyed);
        Assert.DoesNotContain(e.Objects.All, o => o.Name == VehicleTemplates.VehicleExplosion);
    }

    /// <summary>
    /// Index 5 does not exist in a list of two points, so the vehicle draws one. The scripted draw
    /// of 1 picks the second point, and later draws come from the seeded source.
    /// </summary>
    [Theory]
    [InlineData(VehicleTemplates.Helicopter, "heli_dest_pos")]
    [InlineData(VehicleTemplates.Humvee, "humvee_end_pos")]
    public void A_spawn_index_beyond_the_destinations_falls_back_to_a_drawn_one(string kind, string list)
    {
        // Draws: the destination index (the second point), then whatever else the vehicle draws.
        var random = new ScriptedRandom(new[] { 1.0 }, new SeededRandom(3));
        var e = NewVehicleEngine(random);
        using var _ = e;
        Player(e, new Vector3(0, 10, -100));
        Points(e, "heli_dest_pos", new Vector3(0, 30, 40), new Vector3(30, 30, 40));
        Points(e, "humvee_end_pos", new Vector3(0, 0, 40), new Vector3(30, 0, 40));
        var v = Spawn(e, kind, new Vector3(0, kind == VehicleTemplates.Helicopter ? 40 : 0, 100), id: 5);
        e.Frames(1);
        // The helicopter keeps the point object itself as its target, the humvee keeps a position,
        // so each is compared in its own form.
        if (kind == VehicleTemplates.Helicopter) Assert.Equal(e.Objects.FindByName($"{list}_1"), v.GetScript<heli_controller>()!.temp_target);
        else Assert.Equal(new Vector3(30, 0, 40), v.GetScript<humvee_controller>()!.target_point);
    }

    [Fact]
    public void The_helicopter_flies_to_its_point_then_faces_the_player_and_opens_fire()
    {
        var e = NewVehicleEngine();
        using var _ = e;
        var player = Player(e, new Vector3(0, 10, -100));
        Points(e, "heli_dest_pos", new Vector3(0, 30, 40));
        var heliObj = e.Instantiate(e.Templates.Get(VehicleTemplates.Helicopter)!, new Vector3(-60, 40, 100), Quaternion.Identity, null);
        var heli = heliObj.GetScript<heli_controller>()!;
        // Added before the first frame, so no order to fire can be missed.
        var probe = heli.weapon!.AddScript(new WeaponProbe());
        e.Frames(1);
        Assert.Equal(heli_controller.StartHealth, heli.total_health);
        // The way is about 85 units, and the 25 s also have to cover the turn towards the player.
        e.Seconds(25f);
        Assert.False(heli.flying);
        Assert.True(Vector3.Distance(heliObj.Position, new Vector3(0, 30, 40)) < heli_controller.ArrivalDistance);
        Assert.False(heli.need_rotation);
        Assert.Equal(1, probe.start_firing_count);
        var toPlayer = Vector3.Normalize(player.Position - heliObj.Position);
        // 0.999 allows an error of about 2.5 degrees. The player is 20 units lower and 140 away,
        // so a level heading would give only about 0.990: the nose has to tip down as well.
        Assert.True(Vector3.Dot(heliObj.Forward, toPlayer) > 0.999f);
    }

    [Fact]
    public void The_humvee_drives_to_its_end_point_stops_short_of_it_and_opens_fire()
    {
        var e = NewVehicleEngine();
        using var _ = e;
        Player(e, new Vector3(0, 10, -100));
        Points(e, "humvee_spawn_pos", new Vector3(-60, 0, 40));
        Points(e, "humvee_end_pos", new Vector3(20, 0, 40));
        var v = Spawn(e, VehicleTemplates.Humvee, new Vector3(-60, 0, 40));
        var humvee = v.GetScript<humvee_controller>()!;
        var probe = humvee.weapon!.AddScript(new WeaponProbe());
        e.Frames(1);
        Assert.InRange(v.GetScript<NavAgent>()!.Speed, 7f, 9f);
        Assert.InRange(humvee.stopping_distance, 5f, 14f);
        // Equal to its own floor, so the drawn stopping distance is a whole number.
        Assert.Equal(MathF.Floor(humvee.stopping_distance), humvee.stopping_distance);
        // Even at 7 units a second, the 75 units left after the shortest stopping distance take
        // under 11 s.
        e.Seconds(15f);
        Assert.False(humvee.is_moving);
        Assert.Equal(1, probe.start_firing_count);
        Assert.True(Vector3.Distance(v.Position, humvee.target_point) <= humvee.stopping_distance);
        Assert.True(v.GetScript<NavAgent>()!.IsStopped);
    }
}
