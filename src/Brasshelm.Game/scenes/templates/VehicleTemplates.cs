using System.Numerics;
using Brasshelm.Game.Audio;
using Brasshelm.Game.Enemies;
using Brasshelm.Game.Enemies.Looks;
using Brasshelm.Game.Enemies.Vehicles;
using Brasshelm.Game.Environments;
using Brasshelm.Game.Looks;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Player.Weapons;
using Brasshelm.Platform;
using Brasshelm.Platform.Navigation;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Scenes.Templates;

/// <summary>
/// The vehicles' templates with their template values (set here, where each template is built): the helicopter (turning rotor, a weapon with
/// rockets under its nose), the humvee (rolling wheels on an agent, a turret gun), the humvee's
/// wreck, the helicopter's rocket, and the explosion of a vehicle.
/// </summary>
public static class VehicleTemplates
{
    public const string Helicopter = "helicopter";
    public const string Humvee = "humvee";
    public const string HumveeWreck = "humvee_wreck";
    public const string HeliRocket = "heli_rocket";
    public const string VehicleExplosion = "vehicle_explosion";

    // Template values of the vehicles' weapons, set on them where the templates are built.
    public const float HeliFireRate = 0.25f;
    public const float HeliFireRange = 90f;
    public const float HumveeFireRate = 0.3f;
    public const float HumveeFireRange = 90f;
    /// <summary>Damage of a helicopter rocket that passes through the player.</summary>
    public const float HeliRocketDamage = 10f;

    // A vehicle's origin is the middle of its body (what a seeking rocket turns to): the models hang below it.
    public static readonly Vector3 HeliModelAt = new(0, -1.9f, 0);
    public static readonly Vector3 HeliBoxCentre = new(0, 0, -1.0f);
    public static readonly Vector3 HeliBoxSize = new(2.3f, 2.8f, 9.5f);
    /// <summary>The humvee's origin rides this high above the ground (its agent's base offset).</summary>
    public const float HumveeMiddle = 1.2f;
    public static readonly Vector3 HumveeBoxCentre = Vector3.Zero;
    public static readonly Vector3 HumveeBoxSize = new(2.3f, 2.2f, 4.8f);

    /// <summary>Registers the vehicle templates; the enemies' bullet and the rocket blast come first.</summary>
    public static void Register(TemplateLibrary library)
    {
        var bullet = library.Require(EnemyTemplates.Bullet);
        var blast = library.Require(WeaponTemplates.RocketExplosion);
        var explosion = library.Register(VehicleExplosion, () => WeaponTemplates.BuildExplosion(VehicleExplosion, 1.8f, "explosion_big"));
        var rocket = library.Register(HeliRocket, () => BuildHeliRocket(blast));
        var wreck = library.Register(HumveeWreck, BuildHumveeWreck);
        library.Register(Helicopter, () => BuildHelicopter(bullet, rocket, explosion));
        library.Register(Humvee, () => BuildHumvee(bullet, wreck, explosion));
    }

    public static SceneObject BuildHelicopter(Template bullet, Template? rocket, Template? explosion)
    {
        int env = array_start_pos.CurrentEnvironment();
        var root = new SceneObject(Helicopter) { Tag = Tags.Enemy };
        root.AddScript(new BoxCollider { Center = HeliBoxCentre, Size = HeliBoxSize });

        var model = root.AddChild("model", HeliModelAt);
        var rotor = new RotorPoser();
        model.AddScript(new ModelView { Model = VehicleLooks.Helicopter(env), Pose = rotor });
        model.AddScript(new heli_looks { rotor = rotor, rest = HeliModelAt });

        // Under the nose and below the body, so its shots leave clear of the helicopter's own box.
        var weaponObj = root.AddChild("weapon", HeliModelAt + new Vector3(0, 0.1f, 2.6f));
        var muzzle = weaponObj.AddChild("muzzle", new Vector3(0, 0, 1.1f));
        var flash = muzzle.AddScript(new ParticleEmitter());
        flash.Apply(ParticlePreset.MuzzleFlash);
        flash.PlayOnStart = false;
        var weapon = weaponObj.AddScript(new enemy_weapon_controller
        {
            fire_rate = HeliFireRate,
            min_distance = HeliFireRange,
            bullet_prefab = bullet,
            bullet_pos = muzzle,
            has_rocket = rocket != null,
            rocket_prefab = rocket,
        });
        muzzle.AddScript(new MuzzleFlashOnShot { weapon = weapon, flash = flash });

        var heli = root.AddScript(new heli_controller { weapon = weaponObj, air_strike_explosion = explosion });
        model.GetScript<heli_looks>()!.heli = heli;
        root.AddScript(new engine_sound { clip = PlayerSounds.Get("helicopter_loop"), volume = 0.9f });
        return root;
    }

    public static SceneObject BuildHumvee(Template bullet, Template? wreck, Template? explosion)
    {
        int env = array_start_pos.CurrentEnvironment();
        var root = new SceneObject(Humvee) { Tag = Tags.Enemy };
        root.AddScript(new NavAgent
        {
            Speed = 8f, Acceleration = 6f, AngularSpeed = 90f, Radius = VehicleNav.HumveeRadius, BaseOffset = HumveeMiddle,
            Area = VehicleNav.AreaOfShownEnvironment(),
        });
        root.AddScript(new BoxCollider { Center = HumveeBoxCentre, Size = HumveeBoxSize });

        var below = new Vector3(0, -HumveeMiddle, 0);
        var model = root.AddChild("model", below);
        var looks = new humvee_looks();
        var wheels = new WheelPoser(() => looks.Distance);
        looks.wheels = wheels;
        model.AddScript(new ModelView { Model = VehicleLooks.Humvee(env), Pose = wheels });

        var weaponObj = root.AddChild("weapon", below + new Vector3(0, 2.34f, -0.3f));
        var muzzle = weaponObj.AddChild("muzzle", new Vector3(0, 0, 1.3f));
        var flash = muzzle.AddScript(new ParticleEmitter());
        flash.Apply(ParticlePreset.MuzzleFlash);
        flash.PlayOnStart = false;
        var weapon = weaponObj.AddScript(new enemy_weapon_controller
        {
            fire_rate = HumveeFireRate,
            min_distance = HumveeFireRange,
            bullet_prefab = bullet,
            bullet_pos = muzzle,
        });
        muzzle.AddScript(new MuzzleFlashOnShot { weapon = weapon, flash = flash });
        looks.weapon = weaponObj;
        root.AddScript(looks);

        root.AddScript(new humvee_controller { weapon = weaponObj, destroyed_car = wreck, air_strike_explosion = explosion });
        root.AddScript(new engine_sound { clip = PlayerSounds.Get("humvee_loop"), volume = 0.8f });
        return root;
    }

    /// <summary>The burnt-out humvee: the body blackened and sagging on one side, smoke and a fire that die down.</summary>
    public static SceneObject BuildHumveeWreck()
    {
        int env = array_start_pos.CurrentEnvironment();
        var root = new SceneObject(HumveeWreck);
        var model = root.AddChild("model", new Vector3(0, -HumveeMiddle - 0.18f, 0));
        model.LocalRotation = Euler.ToQuaternion(2.5f, 4f, -5f);
        model.AddScript(new ModelView { Model = VehicleLooks.Humvee(env), Tint = new Colour(0.22f, 0.2f, 0.19f) });

        var smokeAt = root.AddChild("smoke", new Vector3(0, 2f - HumveeMiddle, 0.4f));
        var smoke = smokeAt.AddScript(new ParticleEmitter());
        smoke.Apply(ParticlePreset.Smoke);
        smoke.Looping = false;
        smoke.Duration = 25f;
        smoke.Rate = 8f;
        smoke.StartColour = new Colour(0.12f, 0.11f, 0.1f, 0.7f);
        var fire = smokeAt.AddScript(new ParticleEmitter());
        fire.Apply(ParticlePreset.Explosion);
        fire.Burst = 0;
        fire.Rate = 14f;
        fire.Duration = 8f;
        fire.SpeedMin = 0.5f;
        fire.SpeedMax = 1.5f;
        fire.StartSize = 0.6f;
        fire.EndSize = 1.4f;
        fire.LifetimeMin = 0.4f;
        fire.LifetimeMax = 0.8f;
        fire.Blend = ParticleBlend.Additive;
        return root;
    }

    /// <summary>
    /// The helicopter's rocket: flown to its point by the enemy shot mover, its explosion script
    /// showing the blast where it lands. It is its own owner, so its fuse counts from its launch.
    /// </summary>
    public static SceneObject BuildHeliRocket(Template? blast)
    {
        var root = new SceneObject(HeliRocket) { Layer = Layers.Shot };
        root.AddScript(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        root.AddScript(new enemy_bullet_mover { is_rocket = true, damage = HeliRocketDamage });
        root.AddScript(new Damage { Effect = blast, Owner = root, HitedActive = false, TimeActive = 10f, is_rocket = true });
        WeaponTemplates.AddRocketLooks(root);
        return root;
    }
}
