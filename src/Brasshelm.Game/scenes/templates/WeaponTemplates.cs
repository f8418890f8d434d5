using System.Numerics;
using Brasshelm.Game.Audio;
using Brasshelm.Game.Enemies.Looks;
using Brasshelm.Game.Looks;
using Brasshelm.Game.Player.Weapons;
using Brasshelm.Platform;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Scenes.Templates;

/// <summary>
/// The launcher's templates with their template values (set here, where each template is built): the rocket (its flight, explosion values,
/// trigger and smoke trail), its blast, the back-blast at the launcher, and the tracer a plain
/// launcher fires.
/// </summary>
public static class WeaponTemplates
{
    public const string Rocket = "player_rocket";
    public const string RocketExplosion = "rocket_explosion";
    public const string LauncherMuzzle = "launcher_muzzle";
    public const string Tracer = "player_tracer";

    // Template values of the rocket, set where its template is built: MoverMissile sets the velocity to Speed x step length, so 4500 flies 90 units a second.
    public const float RocketSpeed = 4500f;
    public const float RocketNoise = 0.5f;
    public const int RocketDamage = 100;
    public const float RocketBlastRadius = 6f;

    public static void Register(TemplateLibrary library)
    {
        var blast = library.Register(RocketExplosion, () => BuildExplosion(RocketExplosion, 1.1f, "explosion_small"));
        library.Register(Rocket, () => BuildRocket(blast));
        library.Register(LauncherMuzzle, BuildLauncherMuzzle);
        library.Register(Tracer, BuildTracer);
    }

    /// <summary>Keeps the rockets apart from the enemy shots and the player's own things in this engine's physics.</summary>
    public static void ConfigurePhysics(Engine engine) =>
        PhysicsWorld.Of(engine).IgnoreLayerCollision(Layers.Rocket, Gun.IgnoredLayer);

    /// <summary>The player's rocket: a trigger on the rocket layer tagged "Bullet", moved by its own script through a body without gravity.</summary>
    public static SceneObject BuildRocket(Template? blast)
    {
        var root = new SceneObject(Rocket) { Tag = Tags.Bullet, Layer = Layers.Rocket };
        root.AddScript(new RigidBody { UseGravity = false, Mass = 4f, SleepThreshold = 0f });
        root.AddScript(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        root.AddScript(new MoverMissile
        {
            Speed = RocketSpeed, SpeedMax = RocketSpeed, Noise = new Vector3(RocketNoise), LifeTime = 5f,
            TargetTag = new List<string> { Tags.Enemy },
        });
        root.AddScript(new Damage
        {
            Damage = RocketDamage, Explosive = true, ExplosionRadius = RocketBlastRadius, ExplosionForce = 1000f,
            HitedActive = true, Effect = blast, is_rocket = true,
        });
        AddRocketLooks(root).blast = blast;
        return root;
    }

    /// <summary>The rocket's model and smoke trail on the world's layer, and the script that leaves the trail behind.</summary>
    public static rocket_fx AddRocketLooks(SceneObject root)
    {
        root.AddChild("model", Vector3.Zero).AddScript(new ModelView { Model = WeaponLooks.Rocket() });
        var trailAt = root.AddChild("trail", new Vector3(0, 0, -0.35f));
        var trail = trailAt.AddScript(new ParticleEmitter());
        trail.Apply(ParticlePreset.Smoke);
        trail.Rate = 70f;
        trail.MaxParticles = 220;
        trail.Direction = -Vector3.UnitZ;
        trail.Spread = 8f;
        trail.SpeedMin = 0.2f;
        trail.SpeedMax = 0.8f;
        trail.LifetimeMin = 1.2f;
        trail.LifetimeMax = 2f;
        trail.StartSize = 0.25f;
        trail.EndSize = 1.6f;
        trail.EmitRadius = 0.05f;
        trail.StartColour = new Colour(0.85f, 0.82f, 0.78f, 0.6f);
        trail.EndColour = new Colour(0.7f, 0.7f, 0.7f, 0f);
        var glow = trailAt.AddScript(new ParticleEmitter());
        glow.Apply(ParticlePreset.MuzzleFlash);
        glow.Looping = true;
        glow.Burst = 0;
        glow.Rate = 60f;
        glow.Direction = -Vector3.UnitZ;
        glow.StartSize = 0.3f;
        glow.EndSize = 0.1f;
        return root.AddScript(new rocket_fx { trail = trail, fly_sound = PlayerSounds.Get("rocket_fly_loop") });
    }

    /// <summary>A fireball with smoke and debris and its bang; <paramref name="size"/> scales the fireball.</summary>
    public static SceneObject BuildExplosion(string name, float size, string sound)
    {
        var root = EnemyTemplates.BuildExplosion(name, size);
        var sparks = root.FindChild("blast")!.AddScript(new ParticleEmitter());
        sparks.Apply(ParticlePreset.Sparks);
        sparks.SpeedMax *= size;
        root.AddScript(new effect_sound { clip = PlayerSounds.Get(sound) });
        return root;
    }

    /// <summary>The back-blast and flash at the launcher's mouth.</summary>
    public static SceneObject BuildLauncherMuzzle()
    {
        var root = new SceneObject(LauncherMuzzle);
        var flash = root.AddScript(new ParticleEmitter());
        flash.Apply(ParticlePreset.MuzzleFlash);
        flash.StartSize = 0.6f;
        flash.Burst = 10;
        var puff = root.AddScript(new ParticleEmitter());
        puff.Apply(ParticlePreset.Smoke);
        puff.Looping = false;
        puff.Rate = 0f;
        puff.Burst = 10;
        puff.Space = ParticleSpace.World;
        puff.StartSize = 0.3f;
        puff.EndSize = 1.8f;
        puff.LifetimeMin = 0.6f;
        puff.LifetimeMax = 1.2f;
        return root;
    }

    /// <summary>A streak of light that flies to where the screen centre pointed.</summary>
    public static SceneObject BuildTracer()
    {
        var root = new SceneObject(Tracer);
        root.AddScript(new ModelView { Model = EnemyLooks.Tracer, Tint = new Colour(1f, 0.9f, 0.7f) });
        root.AddScript(new player_bullet_mover());
        return root;
    }
}
