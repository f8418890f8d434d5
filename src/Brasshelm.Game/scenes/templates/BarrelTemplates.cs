using Brasshelm.Game.Audio;
using System.Numerics;
using Brasshelm.Game.Player;
using Brasshelm.Game.Looks;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;
using Brasshelm.Game.Enemies.Barrels;

namespace Brasshelm.Game.Scenes.Templates;

/// <summary>
/// The explosive barrel and what it leaves: debris pieces with rigid bodies that scatter and
/// settle, the blast (fire, smoke, sparks and one of two explosion sounds, gone after a few
/// seconds), and the tank and its wreck for barrels that stand beside one.
/// </summary>
public static class BarrelTemplates
{
    public const string Barrel = "explosion_barrel";
    public const string Debris = "barrel_debris";
    public const string Blast = "barrel_blast";
    public const string Tank = "tank";
    public const string TankWreck = "tank_wreck";

    public static readonly Vector3 BarrelSize = new(0.62f, 0.92f, 0.62f);
    public static readonly Vector3 TankSize = new(4.0f, 2.5f, 7.0f);
    public const int DebrisPieces = 7;
    public const float PieceMass = 4f;
    /// <summary>Seconds the blast's object stays (its sound and smoke have played out by then).</summary>
    public const int BlastSeconds = 6;

    public static readonly string[] BlastSounds = { "explosion_small", "explosion_big" };

    public static void Register(TemplateLibrary library)
    {
        // Made while the scene loads, not in the frame of the first blast.
        foreach (var sound in BlastSounds) PlayerSounds.Get(sound);
        var debris = library.Register(Debris, BuildDebris);
        var blast = library.Register(Blast, BuildBlast);
        var wreck = library.Register(TankWreck, BuildTankWreck);
        library.Register(Tank, BuildTank);
        library.Register(Barrel, () => BuildBarrel(debris, blast, wreck));
    }

    public static SceneObject BuildBarrel(Template debris, Template blast, Template? wreck)
    {
        var root = new SceneObject(Barrel) { Tag = Tags.ExplosionBarrel };
        root.AddScript(new ModelView { Model = PropLooks.ExplosiveBarrel() });
        root.AddScript(new CapsuleCollider { Radius = BarrelSize.X * 0.5f, Height = BarrelSize.Y, Center = new Vector3(0, BarrelSize.Y * 0.5f, 0) });
        root.AddScript(new on_barrel_explode { destroy_prefab = debris, barrel_explosion = blast, des_tank = wreck });
        return root;
    }

    /// <summary>
    /// Makes a barrel placed as scenery a live one: tag, hit volume and blast, and the tank beside
    /// it (if any) that it turns into a wreck.
    /// </summary>
    public static on_barrel_explode Arm(SceneObject barrel, TemplateLibrary library, SceneObject? tank = null, bool tankDestroyed = false)
    {
        barrel.Tag = Tags.ExplosionBarrel;
        if (barrel.GetScript<Collider>() == null)
            barrel.AddScript(new CapsuleCollider { Radius = BarrelSize.X * 0.5f, Height = BarrelSize.Y, Center = new Vector3(0, BarrelSize.Y * 0.5f, 0) });
        return barrel.AddScript(new on_barrel_explode
        {
            destroy_prefab = library.Get(Debris),
            barrel_explosion = library.Get(Blast),
            des_tank = library.Get(TankWreck),
            Tank = tank,
            near_tank = tank != null,
            destoryed = tankDestroyed,
        });
    }

    /// <summary>A tank of the layout closer than this to a scenery barrel is the one the barrel destroys.</summary>
    public const float TankReach = 14f;

    /// <summary>
    /// Arms a barrel that an environment's layout placed as scenery (prop <paramref name="index"/>
    /// under <paramref name="props"/>), with the nearest whole tank of the layout, if one stands
    /// within <see cref="TankReach"/>, as the tank it turns into a wreck. Templates come from the
    /// current engine's library (none when the barrel's kinds are not registered: it then only blasts).
    /// </summary>
    public static on_barrel_explode ArmScenery(SceneObject barrel, EnvironmentLayout layout, SceneObject props, int index)
    {
        SceneObject? tank = null;
        float best = TankReach;
        var at = layout.Props[index].Position;
        for (int i = 0; i < layout.Props.Count && i < props.ChildCount; i++)
        {
            if (layout.Props[i].Kind != PropKind.Tank) continue;
            float d = Vector3.Distance(layout.Props[i].Position, at);
            if (d < best) { best = d; tank = props.GetChild(i); }
        }
        return Arm(barrel, Engine.Current.Templates, tank);
    }

    /// <summary>Pieces of the barrel's wall, lid and hoops, thrown up and out, then lying where they fall.</summary>
    public static SceneObject BuildDebris()
    {
        var rng = new LookRandom(9173 + 31 * MissionState.Current.barrels_made++);
        var root = new SceneObject(Debris);
        var scatter = root.AddScript(new ScatterParts { x = true, y = true, z = true, minimumForce = 1f, maximumForce = 10f });
        for (int i = 0; i < DebrisPieces; i++)
        {
            float a = i / (float)DebrisPieces * MathF.PI * 2f + rng.Range(-0.3f, 0.3f);
            var outward = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var piece = new SceneObject($"piece_{i}");
            piece.SetParent(root, false);
            piece.LocalPosition = outward * 0.2f + new Vector3(0, rng.Range(0.3f, 0.8f), 0);
            piece.LocalRotation = ModelKit.Rot(rng.Range(-30f, 30f), rng.Range(0f, 360f), rng.Range(-30f, 30f));
            int variant = i % PropLooks.Variants(PropKind.BarrelDebris);
            piece.AddScript(new ModelView { Model = PropLooks.BarrelDebris(variant) });
            piece.AddScript(new BoxCollider
            {
                Size = variant == 1 ? new Vector3(0.6f, 0.05f, 0.6f) : new Vector3(0.4f, 0.08f, 0.35f),
                Center = new Vector3(0, 0.04f, 0),
            });
            piece.AddScript(new RigidBody
            {
                Mass = PieceMass, Drag = 0.3f, AngularDrag = 0.4f,
                Velocity = outward * rng.Range(2f, 4.5f) + new Vector3(0, rng.Range(4f, 7.5f), 0),
                AngularVelocity = new Vector3(rng.Range(-6f, 6f), rng.Range(-3f, 3f), rng.Range(-6f, 6f)),
            });
            // The lid sails off sideways for a moment.
            if (variant == 1) piece.AddScript(new force_to_rigidbody());
            scatter.partsToScatter.Add(piece);
        }
        return root;
    }

    /// <summary>The barrel's blast: fireball, smoke, sparks and shrapnel, and one of the two explosion sounds.</summary>
    public static SceneObject BuildBlast()
    {
        var root = new SceneObject(Blast);
        root.AddScript(new destroy_after { destroy_time = BlastSeconds });
        root.AddScript(new AudioSource { SpatialBlend = 1f, MinDistance = 8f, MaxDistance = 400f });
        root.AddScript(new AudioPause1());
        var sounds = root.AddScript(new AS_SoundOnHit());
        foreach (var sound in BlastSounds) sounds.Sounds.Add(PlayerSounds.Get(sound));
        var at = root.AddChild("fire", new Vector3(0, 0.7f, 0));
        var fire = at.AddScript(new ParticleEmitter());
        fire.Apply(ParticlePreset.Explosion);
        fire.StartSize *= 1.3f;
        fire.EndSize *= 1.3f;
        var smoke = at.AddScript(new ParticleEmitter());
        smoke.Apply(ParticlePreset.Smoke);
        smoke.Looping = false;
        smoke.Duration = 2f;
        smoke.Rate = 16f;
        var sparks = at.AddScript(new ParticleEmitter());
        sparks.Apply(ParticlePreset.Sparks);
        sparks.Burst = 30;
        var shrapnel = at.AddScript(new ParticleEmitter());
        shrapnel.Apply(ParticlePreset.Debris);
        return root;
    }

    public static SceneObject BuildTank()
    {
        var root = new SceneObject(Tank);
        root.AddScript(new ModelView { Model = VehicleLooks.Tank(array_start_pos.CurrentEnvironment()) });
        root.AddScript(new BoxCollider { Size = TankSize, Center = new Vector3(0, TankSize.Y * 0.5f, 0) });
        return root;
    }

    /// <summary>The burnt-out tank, a heavy body that smoulders.</summary>
    public static SceneObject BuildTankWreck()
    {
        var root = new SceneObject(TankWreck);
        root.AddScript(new ModelView { Model = VehicleLooks.TankWreck(array_start_pos.CurrentEnvironment()) });
        root.AddScript(new BoxCollider { Size = TankSize, Center = new Vector3(0, TankSize.Y * 0.5f, 0) });
        root.AddScript(new RigidBody { Mass = 30000f, FreezeRotation = true });
        var smoke = root.AddChild("smoke", new Vector3(0.3f, 2.2f, 0.4f)).AddScript(new ParticleEmitter());
        smoke.Apply(ParticlePreset.Smoke);
        smoke.StartColour = new Colour(0.12f, 0.11f, 0.1f, 0.7f);
        return root;
    }
}
