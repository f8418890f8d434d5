using System.Numerics;
using Brasshelm.Game.Looks;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;
using Brasshelm.Game.Enemies.Paratroopers;

namespace Brasshelm.Game.Scenes.Templates;

/// <summary>
/// The para-trooper (and the standing soldier of the same script): its clips in the order the
/// script numbers them, a kinematic rigid body without gravity, a solid body and a head for the
/// rifle, a trigger that projectiles touch, the parachute, health bar, marker and posed model.
/// </summary>
public static class ParatrooperTemplate
{
    public const string Name = "para_trooper";
    public const string Standing = "standing_soldier";

    /// <summary>Clip names by the script's indices (4 death, 5 shooting, 6 death by explosion, 7 idle or descent).</summary>
    public static readonly string[] ClipNames = { "stand", "walk", "run", "hit", "death", "shoot", "death_explosion", "idle" };

    public const float ShootSeconds = 1.6f;
    /// <summary>The script's landing point is 0.3 below its spawn point; the body is raised by that much so its feet meet the ground.</summary>
    public const float FeetLift = 0.3f;

    public static void Register(TemplateLibrary library, Template bullet, Template? blood, Template? airStrike)
    {
        library.Register(Name, () => Build(Name, true, bullet, blood, airStrike));
        library.Register(Standing, () => Build(Standing, false, bullet, blood, airStrike));
    }

    public static SceneObject Build(string name, bool paratrooper, Template bullet, Template? blood, Template? airStrike)
    {
        int variant = MissionState.Current.paratrooper_variant++;
        int env = array_start_pos.CurrentEnvironment();
        float lift = paratrooper ? FeetLift : 0f;
        var root = new SceneObject(name) { Tag = Tags.EnemySoldier };

        var clips = root.AddScript(new ClipAnimation { PlayAutomatically = false });
        string[] poses = { "idle", "walk", "run", "hit", "fall_dead", "fire", "fly", paratrooper ? "parachute" : "idle" };
        for (int i = 0; i < ClipNames.Length; i++)
        {
            bool loops = i != 4 && i != 5 && i != 6 && i != 3;
            float length = i switch { 4 or 6 => 3f, 5 => ShootSeconds, 3 => 0.55f, 7 => paratrooper ? 3.2f : 4.2f, 1 => 4.4f, 2 => 2.8f, _ => 4.2f };
            clips.AddClip(ClipNames[i], length, loops ? WrapMode.Loop : WrapMode.Once, poses[i]);
        }

        var rigid = root.AddScript(new RigidBody { IsKinematic = true, UseGravity = false, FreezeRotation = true, Mass = 80f });
        var bodyCollider = root.AddScript(new CapsuleCollider
        {
            Radius = EnemyTemplates.BodyRadius, Height = 1.7f, Center = new Vector3(0, lift + 0.85f, 0),
        });
        // Inside the body, so the rifle's ray meets the body (or the head) first.
        root.AddScript(new SphereCollider { Radius = 0.28f, Center = new Vector3(0, lift + 1.1f, 0), IsTrigger = true });

        var model = root.AddChild("model", new Vector3(0, lift, 0));
        var poser = new SoldierPoser(new PoseState()) { TimeOffset = variant * 0.41f };
        var view = model.AddScript(new ModelView
        {
            Model = paratrooper ? SoldierLooks.Paratrooper(env, variant) : SoldierLooks.Attacker(env, variant),
            Pose = poser,
        });

        SceneObject? chute = null;
        if (paratrooper)
        {
            chute = model.AddChild("parachute", Vector3.Zero);
            chute.AddScript(new ModelView { Model = SoldierLooks.Parachute(env), Pose = new ParachutePoser() });
        }

        var head = root.AddChild("head", new Vector3(0, lift + 1.66f, 0));
        head.Tag = Tags.Head;
        head.AddScript(new SphereCollider { Radius = EnemyTemplates.HeadRadius });

        var muzzle = root.AddChild("muzzle", new Vector3(0.1f, lift + 1.4f, 0.7f));
        var flash = muzzle.AddScript(new ParticleEmitter());
        flash.Apply(ParticlePreset.MuzzleFlash);
        flash.PlayOnStart = false;

        var bloodAt = root.AddChild("blood_pos", new Vector3(0, lift, 0));
        var bar = KindsSupport.HealthBar(root, EnemyTemplates.HealthBarAt + new Vector3(0, lift, 0));
        var arrow = KindsSupport.Marker(root, EnemyTemplates.MarkerAt + new Vector3(0, lift, 0));
        arrow.SetActive(false);

        var controller = root.AddScript(new enemy_controller
        {
            animations = ClipNames.ToList(),
            anim = clips,
            bullet_prefab = bullet,
            bullet_fire_pos = muzzle,
            blood_prefab = blood,
            blood_ins_pos = bloodAt,
            air_strike_explosion = airStrike,
            arrow_ptr = arrow,
            health_dis_contrl = bar,
            is_paratrooper = paratrooper,
            parachute_obj = chute,
            gameobject_rigid = rigid,
        });
        var looks = root.AddScript(new ParatrooperBody
        {
            controller = controller, clips = clips, view = view, poser = poser,
            head = head, body = bodyCollider, muzzle = muzzle, flash = flash,
        });
        poser.State = looks;
        return root;
    }
}
