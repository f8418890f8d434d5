using System.Numerics;
using Brasshelm.Game.Enemies.Looks;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Looks;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Navigation;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;
using Brasshelm.Game.Enemies;

namespace Brasshelm.Game.Scenes.Templates;

/// <summary>
/// The enemies' templates with their template values (set here, where each template is built): the foot soldier (agent, animator, damage,
/// movement, weapon, colliders for the body and the head, health bar, marker, posed model), the
/// enemy bullet, the blood and the two explosions.
/// </summary>
public static class EnemyTemplates
{
    public const string Soldier = "enemy_soldier";
    public const string Bullet = "enemy_bullet";
    public const string Blood = "enemy_blood";
    public const string AirStrikeExplosion = "air_strike_explosion";
    public const string BarrelExplosion = "barrel_explosion";

    // Template values of the foot soldier, set on it where its template is built.
    public const float SoldierSpeed = 3.2f;
    /// <summary>Range within which a foot soldier's weapon opens fire: every firing position lies inside it, every wandering position well outside (see the environments' targets), so a soldier that has not noticed the player does not shoot.</summary>
    public const float SoldierFireRange = 110f;
    public const float SoldierFireRate = 0.5f;
    public const float BodyRadius = 0.3f;
    public const float HeadRadius = 0.15f;
    public const float BulletRadius = 0.12f;
    public static readonly Vector3 WeaponAt = new(0.1f, 1.4f, 0.1f);
    public static readonly Vector3 HealthBarAt = new(0, 2.3f, 0);
    public const float HealthBarScale = 0.3f;
    public static readonly Vector3 MarkerAt = new(0, 2.95f, 0);

    /// <summary>Registers every enemy template by name (the soldier under the name the level content uses).</summary>
    public static void Register(TemplateLibrary library)
    {
        var blood = library.Register(Blood, BuildBlood);
        var airStrike = library.Register(AirStrikeExplosion, () => BuildExplosion(AirStrikeExplosion, 1f));
        var barrel = library.Register(BarrelExplosion, () => BuildExplosion(BarrelExplosion, 0.8f));
        var bullet = library.Register(Bullet, BuildBullet);
        library.Register(Soldier, () => BuildSoldier(bullet, blood, airStrike, barrel));
    }

    public static SceneObject BuildSoldier(Template bullet, Template? blood, Template? airStrike, Template? barrel)
    {
        int variant = MissionState.Current.soldier_variant++;
        var root = new SceneObject(Soldier) { Tag = Tags.EnemySoldier };
        root.AddScript(new NavAgent { Speed = SoldierSpeed, Acceleration = 10f, AngularSpeed = 360f, Radius = 0.4f });
        var animator = root.AddScript(new Animator { Controller = FootSoldierAnimator.Controller });
        var bodyCollider = root.AddScript(new CapsuleCollider { Radius = BodyRadius, Height = 1.7f, Center = new Vector3(0, 0.85f, 0) });

        var model = root.AddChild("model", Vector3.Zero);
        var looks = new SoldierBody { animator = animator, body = bodyCollider };
        var poser = new SoldierPoser(looks) { TimeOffset = variant * 0.37f };
        var view = model.AddScript(new ModelView { Model = SoldierLooks.Foot(array_start_pos.CurrentEnvironment(), variant), Pose = poser });
        looks.view = view;
        looks.poser = poser;

        var head = root.AddChild("head", new Vector3(0, 1.66f, 0));
        head.Tag = Tags.Head;
        head.AddScript(new SphereCollider { Radius = HeadRadius });
        looks.head = head;

        var muzzle = root.AddChild("muzzle", new Vector3(0.1f, 1.4f, 0.7f));
        looks.muzzle = muzzle;
        var flash = muzzle.AddScript(new ParticleEmitter());
        flash.Apply(ParticlePreset.MuzzleFlash);
        flash.PlayOnStart = false;

        var weaponObj = root.AddChild("weapon", WeaponAt);
        var weapon = weaponObj.AddScript(new enemy_weapon_controller
        {
            fire_rate = SoldierFireRate,
            min_distance = SoldierFireRange,
            bullet_prefab = bullet,
            bullet_pos = muzzle,
        });
        muzzle.AddScript(new MuzzleFlashOnShot { weapon = weapon, flash = flash });

        var bar = root.AddChild("health_bar", HealthBarAt);
        bar.LocalScale = new Vector3(HealthBarScale);
        bar.AddScript(new ModelView { Model = EnemyLooks.HealthBarFrame });
        var fill = bar.AddChild("fg", Vector3.Zero);
        fill.AddScript(new ModelView { Model = EnemyLooks.HealthBarFill });
        bar.AddScript(new health_bar_controller { fg_object = fill });
        bar.AddScript(new look_at_player());

        var arrow = KindsSupport.Marker(root, MarkerAt);

        root.AddScript(new enemy_damage
        {
            arrow_obj = arrow,
            blood_prefab = blood,
            explosion_prefeb = airStrike,
            health_dis_contrl = bar,
            barrel_explosion = barrel,
            animator = animator,
        });
        root.AddScript(new enemy_movement1 { anim = animator });
        root.AddScript(new enemy_properties());
        root.AddScript(looks);
        return root;
    }

    /// <summary>The enemy bullet: a small trigger on the shot layer, and a tracer on the default layer so the world camera draws it.</summary>
    public static SceneObject BuildBullet()
    {
        var root = new SceneObject(Bullet) { Layer = Layers.Shot };
        root.AddScript(new SphereCollider { Radius = BulletRadius, IsTrigger = true });
        root.AddScript(new enemy_bullet_mover());
        root.AddChild("tracer", Vector3.Zero).AddScript(new ModelView { Model = EnemyLooks.Tracer });
        return root;
    }

    /// <summary>Blood from a hit at the soldier's position: the spray itself comes from chest height.</summary>
    public static SceneObject BuildBlood()
    {
        var root = new SceneObject(Blood);
        root.AddScript(new RemoveAfter { seconds = 2f });
        var spray = root.AddChild("spray", new Vector3(0, 1.3f, 0));
        var e = spray.AddScript(new ParticleEmitter());
        e.Apply(ParticlePreset.Blood);
        e.StartSize = 0.24f;
        e.EndSize = 0.1f;
        e.Burst = 24;
        return root;
    }

    /// <summary>A fireball with smoke and debris; <paramref name="size"/> scales the fireball.</summary>
    public static SceneObject BuildExplosion(string name, float size)
    {
        var root = new SceneObject(name);
        root.AddScript(new RemoveAfter { seconds = 5f });
        var at = root.AddChild("blast", new Vector3(0, 0.8f, 0));
        var fire = at.AddScript(new ParticleEmitter());
        fire.Apply(ParticlePreset.Explosion);
        fire.StartSize *= size;
        fire.EndSize *= size;
        var smoke = at.AddScript(new ParticleEmitter());
        smoke.Apply(ParticlePreset.Smoke);
        smoke.Looping = false;
        smoke.Duration = 1.2f;
        smoke.Rate = 18f;
        var debris = at.AddScript(new ParticleEmitter());
        debris.Apply(ParticlePreset.Debris);
        return root;
    }
}
