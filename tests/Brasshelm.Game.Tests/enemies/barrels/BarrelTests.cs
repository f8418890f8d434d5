/*
 * Exercises the exploding barrel: its blast on soldiers and paratroopers, the wreck of a tank
 * beside it, the sounds and music it sets off, and the debris it throws. Tests place template
 * objects in an engine, set the barrel off by message or direct call, and step frames before
 * looking at health, live objects and logged text. The order of frames matters: debris and blast
 * appear in the frame of the shot, while damage and the barrel's removal come one frame later.
 * Probe scripts record calls, a fixed float source makes forces predictable, and a tolerant
 * comparer handles positions. The last class checks the barrels of a complete mission scene.
 */
using System.Numerics;
using Brasshelm.Game.Enemies;
using Brasshelm.Game.Enemies.Barrels;
using Brasshelm.Game.Enemies.Paratroopers;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes;
using Brasshelm.Game.Looks;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;
using Brasshelm.Platform.Physics;
using static Brasshelm.Game.Tests.Attackers.KindsRig;
using static Brasshelm.Game.Tests.Enemies.EnemyRig;
using Brasshelm.Game.Scenes.Templates;
using Brasshelm.Game.Player.Weapons;

namespace Brasshelm.Game.Tests.Barrels;

/// <summary>Stands in for the voice and music objects.</summary>
internal sealed class CueProbe : Script
{
    /// <summary>
    /// Calls are kept in order and with repeats, so comparing the whole list also catches a cue
    /// given twice.
    /// </summary>
    public List<string> cues = new();
    /// <summary>
    /// Game code does not know this type and can reach it by method name alone, so the names and
    /// parameters here must stay as the messages are sent.
    /// </summary>
    public void barrel_shot_sound() => cues.Add("barrel_shot_sound");
    public void change_music(int track) => cues.Add($"change_music {track}");
}

/// <summary>Sends "explode_barrel" from its first per-frame step.</summary>
internal sealed class ShootOnce : Script
{
    public SceneObject? target;
    protected override void Update()
    {
        target?.Send("explode_barrel");
        // Disabling itself keeps the shot to a single step, so later frames test the barrel and
        // not a second message.
        Enabled = false;
    }
}

public class BarrelTests
{
    /// <summary>
    /// The player stands 90 from the barrel along Z, far beyond the 15 to which the blast wounds.
    /// </summary>
    private static readonly Vector3 Post = new(0, 8, -60);
    private static readonly Vector3 At = new(0, 0, 30);

    private static on_barrel_explode Barrel(Engine e) => Place(e, BarrelTemplates.Barrel, At).GetScript<on_barrel_explode>()!;

    /// <summary>
    /// Destroyed objects are left out, so the count covers what still exists under that name.
    /// </summary>
    private static int Count(Engine e, string name) => e.Objects.All.Count(o => o.Name == name && !o.IsDestroyed);

    [Fact]
    public void The_blast_kills_inside_6_wounds_from_6_to_15_spares_15_alarms_all_and_the_barrel_goes_one_frame_later()
    {
        using var e = KindsEngine();
        PlayerWithCamera(e, Post);
        var barrel = Barrel(e);
        // 5.9, 6 and 15 probe the limits of the blast: below 6 kills, 6 itself only wounds, and 15
        // itself is already spared. They stand on different sides of the barrel, so the distance
        // decides and not the direction. The paratroopers at 3 and 10 fall well inside the two
        // zones.
        var near = Soldier(e, At + new Vector3(5.9f, 0, 0)).GetScript<enemy_damage>()!;
        var six = Soldier(e, At + new Vector3(-6f, 0, 0)).GetScript<enemy_damage>()!;
        var fifteen = Soldier(e, At + new Vector3(0, 0, 15f)).GetScript<enemy_damage>()!;
        var paraNear = Place(e, ParatrooperTemplate.Standing, At + new Vector3(0, 0, -3f)).GetScript<enemy_controller>()!;
        var paraMid = Place(e, ParatrooperTemplate.Standing, At + new Vector3(0, 0, -10f)).GetScript<enemy_controller>()!;
        // Gives the placed scripts their first frames before the shot.
        e.Frames(2);

        using var log = new LogCapture();
        // The shot comes in a frame's per-frame step, as the rifle's does.
        var shooter = new SceneObject("shooter");
        shooter.AddScript(new ShootOnce { target = barrel.Obj });
        e.Add(shooter);
        e.Step(1f / 60f);
        Assert.Equal(1, Count(e, BarrelTemplates.Debris));
        Assert.Equal(1, Count(e, BarrelTemplates.Blast));
        // The effects are already there, but no damage has been dealt in the frame of the shot.
        Assert.Equal(100, near.health_value);
        Assert.True(barrel.Obj.IsLive);

        e.Step(1f / 60f);
        Assert.True(near.is_dead);
        Assert.Equal(1, Count(e, EnemyTemplates.BarrelExplosion)); // shown where the soldier died
        // A wound takes 50 of 100. Comparing a pair shows both values when the check fails.
        Assert.Equal((50, false), (six.health_value, six.is_dead));
        Assert.Equal(100, fifteen.health_value);
        // The alarm reaches further than the damage: the soldier at 15 is unhurt and still goes
        // into firing mode.
        Assert.All(new[] { six, fifteen }, d => Assert.True(d.GetScript<enemy_movement1>()!.firing_mode_activated));
        Assert.Equal(100, paraNear.health_value); // no handler for the killing blast
        Assert.Equal(50, paraMid.health_value);
        Assert.False(paraNear.is_running); // alarmed
        Assert.False(barrel.Obj.IsLive);
        // The killing blast also goes out to a paratrooper that has no handler for it, and that
        // must not be logged as an error.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_barrel_hit_twice_goes_off_once()
    {
        using var e = KindsEngine();
        PlayerWithCamera(e, Post);
        var barrel = Barrel(e);
        // At 8 the soldier is in the wounding zone, where one blast leaves 50 and a second would
        // be visible in its health.
        var soldier = Soldier(e, At + new Vector3(8f, 0, 0)).GetScript<enemy_damage>()!;
        e.Frames(2);
        // Both messages arrive before a frame runs, while the barrel is still live, so the barrel
        // itself has to ignore the second.
        barrel.Obj.Send("explode_barrel");
        barrel.Obj.Send("explode_barrel");
        e.Frames(3);
        Assert.Equal(1, Count(e, BarrelTemplates.Debris));
        Assert.Equal(1, Count(e, BarrelTemplates.Blast));
        // One wound of the blast, not two.
        Assert.Equal(50, soldier.health_value);
    }

    /// <summary>
    /// The first case has no voice or music object at all, and the explosion must still run to its
    /// end.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void A_barrel_by_a_tank_leaves_a_wreck_unless_it_is_destroyed_already(bool cues, bool tankDestroyed, bool wreck)
    {
        using var e = KindsEngine();
        PlayerWithCamera(e, Post);
        CueProbe? voice = null, music = null;
        if (cues)
        {
            // The barrel is not handed these objects; their tags are what marks them as voice and
            // music.
            var v = new SceneObject("voice") { Tag = "interactive_sound" };
            voice = v.AddScript(new CueProbe());
            e.Add(v);
            var m = new SceneObject("music") { Tag = "ingame_music" };
            music = m.AddScript(new CueProbe());
            e.Add(m);
        }
        var tank = Place(e, BarrelTemplates.Tank, At + new Vector3(6, 0, 2));
        var barrel = Barrel(e);
        // The tank is linked by hand here, and near_tank must be set along with it.
        barrel.Tank = tank;
        barrel.near_tank = true;
        barrel.destoryed = tankDestroyed;
        e.Frames(1);

        barrel.explode_barrel();
        e.Seconds(1f);
        // The tank goes in each of the three cases; whether a wreck takes its place is what
        // differs.
        Assert.False(tank.IsLive);
        Assert.False(barrel.Obj.IsLive);
        var wrecks = e.Objects.All.Where(o => o.Name == BarrelTemplates.TankWreck && !o.IsDestroyed).ToList();
        Assert.Equal(wreck ? 1 : 0, wrecks.Count);
        // The barrel is at (0, 0, 30), so the wreck belongs at (6, 0, 32), where the tank stood;
        // 0.05 allows for slight movement during the second.
        if (wreck) Assert.Equal(At + new Vector3(6, 0, 2), wrecks[0].Position, new Vector3Near(0.05f));
        // Without cue objects the probe is null, and so are both sides of the comparison.
        Assert.Equal(cues ? new[] { "barrel_shot_sound" } : null, voice?.cues);
        Assert.Equal(cues ? new[] { "change_music 2" } : null, music?.cues);
    }

    [Fact]
    public void A_barrel_exploding_before_any_alarm_switches_the_mission_music_to_the_combat_track()
    {
        using var e = KindsEngine();
        PlayerWithCamera(e, Post);
        var music = e.Add(Brasshelm.Game.Audio.GameSounds.Music());
        var source = music.GetScript<AudioSource>()!;
        var barrel = Barrel(e);
        e.Frames(1);
        // The flag is static, so this makes sure that no alarm from elsewhere has already changed
        // the track.
        Assert.False(Brasshelm.Game.Player.Weapons.Gun.flag_alarmed);
        Assert.Equal("music_calm_loop", source.Clip!.Name);

        barrel.explode_barrel();
        e.Frames(2);
        Assert.Equal("music_combat_loop", source.Clip!.Name);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Debris_scatters_and_settles_and_a_piece_without_a_body_is_named_in_the_log()
    {
        using var e = KindsEngine();
        var debris = Place(e, BarrelTemplates.Debris, At);
        var scatter = debris.GetScript<ScatterParts>()!;
        var bare = new SceneObject("bare_piece");
        bare.SetParent(debris, false);
        // The piece joins the list before the first frame, so the scattering meets it among proper
        // pieces and must carry on past it.
        scatter.partsToScatter.Add(bare);
        var bodies = debris.GetScriptsInChildren<RigidBody>();
        Assert.Equal(BarrelTemplates.DebrisPieces, bodies.Count);

        using var log = new LogCapture();
        e.Seconds(0.5f);
        Assert.True(log.Contains("Rigid Body is not found on bare_piece"));
        Assert.All(bodies, b => Assert.True(Vector3.Distance(b.Obj.Position, At) > 0.5f, "thrown out"));
        e.Seconds(8f);
        Assert.All(bodies, b =>
        {
            // A piece may come to rest in three ways: asleep, frozen as kinematic, or merely
            // slower than 0.2.
            Assert.True(b.IsSleeping || b.IsKinematic || b.Velocity.Length() < 0.2f, $"{b.Obj.Name} still moves at {b.Velocity}");
            Assert.InRange(b.Obj.Position.Y, -0.2f, 1.0f);
        });
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    public void Scattering_pushes_by_the_piece_position_with_only_the_chosen_axes_scaled(bool x, bool y, bool z)
    {
        // The fixed draw of 3 lies inside the force range of 1 to 10 set below, so it is used
        // unchanged.
        using var e = KindsEngine(random: new RiggedRandomFloats(3f));
        var root = new SceneObject("debris");
        var piece = new SceneObject("piece");
        piece.SetParent(root, false);
        piece.LocalPosition = new Vector3(2f, 4f, 8f);
        // Gravity is off because it would bend the direction that is compared at the end.
        var body = piece.AddScript(new RigidBody { UseGravity = false, Mass = 2f });
        root.AddScript(new ScatterParts { x = x, y = y, z = z, minimumForce = 1f, maximumForce = 10f, partsToScatter = { piece } });
        e.Add(root);
        e.Seconds(0.1f);
        var v = body.Velocity;
        // The position (2, 4, 8) is multiplied by 3 on the chosen axes: X alone gives (6, 4, 8), Y
        // and Z give (2, 12, 24).
        var f = new Vector3(x ? 6f : 2f, y ? 12f : 4f, z ? 24f : 8f);
        // Normalizing leaves the direction alone, so the mass and the strength of the push play no
        // part.
        Assert.Equal(Vector3.Normalize(f), Vector3.Normalize(v), new Vector3Near(1e-3f));
    }

    [Fact]
    public void A_pushed_piece_drifts_to_its_right_and_is_frozen_four_seconds_after_it_appeared()
    {
        using var e = KindsEngine();
        var piece = new SceneObject("lid");
        piece.LocalPosition = new Vector3(0, 20, 0);
        // The turn moves the piece's right away from the world's X axis, so a push along the wrong
        // one of the two would show.
        piece.LocalRotation = Euler.ToQuaternion(0, 90, 0);
        var body = piece.AddScript(new RigidBody { UseGravity = false });
        piece.AddScript(new force_to_rigidbody());
        e.Add(piece);
        e.Seconds(1f);
        Assert.Equal(-7f, piece.GetScript<force_to_rigidbody>()!.force);
        Assert.Equal(Vector3.Normalize(piece.Right), Vector3.Normalize(body.Velocity), new Vector3Near(1e-3f));
        // Together with the first second this makes 3.9 s, just before the freeze; the next 0.2 s
        // pass the 4 s mark.
        e.Seconds(2.9f);
        Assert.False(body.IsKinematic);
        e.Seconds(0.2f);
        Assert.True(body.IsKinematic);
    }

    /// <summary>
    /// 0.2 lies below the floor and gives 0.5; 0.7 and 1 pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.5f)]
    [InlineData(0.7f, 0.7f)]
    [InlineData(1f, 1f)]
    public void The_blast_sound_follows_slow_motion_but_not_below_half_pitch(float scale, float pitch)
    {
        using var e = KindsEngine();
        Clock.TimeScale = scale;
        var blast = Place(e, BarrelTemplates.Blast, At);
        e.Frames(1);
        var source = blast.GetScript<AudioSource>()!;
        Assert.Equal(1, source.VoiceCount);
        Assert.Equal(pitch, source.Pitch, 4);
        // The pitch must follow the clock while the sound plays, not just at its start. This also
        // restores the static time scale.
        Clock.TimeScale = 1f;
        e.Frames(1);
        Assert.Equal(1f, source.Pitch);
        e.Seconds(BarrelTemplates.BlastSeconds);
        Assert.False(blast.IsLive);
    }
}

/// <summary>Every float draw gives the same value (clamped into its range); integer draws are seeded.</summary>
internal sealed class RiggedRandomFloats(float value) : IRandomSource
{
    private readonly SeededRandom _ints = new(1);
    public int Range(int minInclusive, int maxExclusive) => _ints.Range(minInclusive, maxExclusive);
    /// <summary>
    /// A value outside the asked range becomes the nearer bound: 3 asked from 0 to 1 gives 1.
    /// Math.Clamp throws if min is greater than max.
    /// </summary>
    public float Range(float min, float max) => Math.Clamp(value, min, max);
}

internal sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and so must share a hash code; a hash built from
    /// coordinates could not promise that, a constant does.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

public class SceneryBarrelTests
{
    [Fact]
    public void The_mission_arms_the_barrels_of_its_environment_and_the_one_by_a_tank_destroys_that_tank()
    {
        using var e = new GameScene(new GameOptions { Level = 7 }).Open().E;
        e.Frames(2);
        // The expected barrels are read from the layout the scene really uses, so the test holds
        // for whichever environment was chosen.
        var layout = EnvironmentLayouts.For(SceneObject.FindWithTag("env")!.GetScript<array_start_pos>()!.env_no);
        var live = e.FindScripts<on_barrel_explode>();
        // One barrel placed by the level, and every barrel of the layout.
        Assert.Equal(layout.Barrels.Count() + 1, live.Count);
        Assert.All(live, b => Assert.Equal("explosion_barrel", b.Tag));
        // Single throws unless the layout has exactly one tank, which the checks below rely on.
        var tank = layout.Props.Single(p => p.Kind == PropKind.Tank);
        var byTank = Assert.Single(live, b => b.Tank != null);
        Assert.True(byTank.near_tank);
        Assert.Equal(tank.Position, byTank.Tank!.Position);
        Assert.True(Vector3.Distance(byTank.Position, tank.Position) < BarrelTemplates.TankReach);

        byTank.explode_barrel();
        e.Frames(2);
        Assert.False(byTank.Tank.IsLive);
        Assert.Single(e.Objects.All, o => o.Name == BarrelTemplates.TankWreck && !o.IsDestroyed);
    }
}
