/*
 * Assembles the attacking soldier from scripts and child objects and registers it under two names.
 * Both registrations call the same Build and differ only in the name and in which of the walking
 * and attack scripts starts enabled. Build creates the parts first and then the scripts that hold
 * references to them, so the order of its steps matters. The animator, muzzle and model are shared
 * between several of these scripts.
 */
using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Looks;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Navigation;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;
using Brasshelm.Game.Enemies.Attackers;
using Brasshelm.Game.Enemies;

namespace Brasshelm.Game.Scenes.Templates;

/// <summary>
/// The attacking soldier: agent, animator, body and head colliders, health bar and marker, the
/// damage script, the walking script (enabled) and the attack script (enabled at the hand-over, or
/// from the start in the variant that attacks at once), and its posed model.
/// </summary>
public static class AttackerTemplate
{
    public const string Name = "attacking_soldier";
    /// <summary>The variant that runs to an attacking point as soon as it is placed.</summary>
    public const string AttackingAtOnce = "attacking_soldier_alert";

    /// <summary>
    /// The bullet is required, while the other three templates may be null and are handed on to the
    /// damage script as they are.
    /// </summary>
    public static void Register(TemplateLibrary library, Template bullet, Template? blood, Template? airStrike, Template? barrel)
    {
        library.Register(Name, () => Build(Name, false, bullet, blood, airStrike, barrel));
        library.Register(AttackingAtOnce, () => Build(AttackingAtOnce, true, bullet, blood, airStrike, barrel));
    }

    public static SceneObject Build(string name, bool attackAtOnce, Template bullet, Template? blood, Template? airStrike, Template? barrel)
    {
        // The counter lives in the mission state and grows with each build of either kind. It
        // selects the look and shifts the animation by 0.37 per soldier, so the third of a mission
        // counted from 0 has variant 2 and offset 0.74.
        int variant = MissionState.Current.attacker_variant++;
        var root = new SceneObject(name) { Tag = Tags.EnemySoldier };
        root.AddScript(new NavAgent { Speed = 2f, Acceleration = 10f, AngularSpeed = 360f, Radius = 0.4f });
        var animator = root.AddScript(new Animator { Controller = AttackerAnimator.Controller });
        // The centre is half the height, so the capsule reaches from the root's origin at the feet
        // up to 1.7.
        var bodyCollider = root.AddScript(new CapsuleCollider
        {
            Radius = EnemyTemplates.BodyRadius, Height = 1.7f, Center = new Vector3(0, 0.85f, 0),
        });

        var model = root.AddChild("model", Vector3.Zero);
        // Starts with a temporary PoseState, because the body script that supplies the real state
        // needs this poser and its view to exist first.
        var poser = new SoldierPoser(new PoseState()) { TimeOffset = variant * 0.37f };
        var view = model.AddScript(new ModelView { Model = SoldierLooks.Attacker(array_start_pos.CurrentEnvironment(), variant), Pose = poser });

        // A separate tagged child, so a hit on the head can be told from one on the body. The
        // sphere spans 1.51 to 1.81 and so stands out above the capsule.
        var head = root.AddChild("head", new Vector3(0, 1.66f, 0));
        head.Tag = Tags.Head;
        head.AddScript(new SphereCollider { Radius = EnemyTemplates.HeadRadius });

        var muzzle = root.AddChild("muzzle", new Vector3(0.1f, 1.4f, 0.7f));
        var flash = muzzle.AddScript(new ParticleEmitter());
        flash.Apply(ParticlePreset.MuzzleFlash);
        flash.PlayOnStart = false;

        var bar = KindsSupport.HealthBar(root, EnemyTemplates.HealthBarAt);
        var arrow = KindsSupport.Marker(root, EnemyTemplates.MarkerAt);

        root.AddScript(new enemy_damage
        {
            arrow_obj = arrow,
            blood_prefab = blood,
            explosion_prefeb = airStrike,
            health_dis_contrl = bar,
            barrel_explosion = barrel,
            animator = animator,
        });
        // Enabled opposite to the attack script below, so a new soldier starts with exactly one of
        // the two running.
        root.AddScript(new enemy_movement2 { anim_controller = animator, Enabled = !attackAtOnce });
        var attack = root.AddScript(new enemy_attacking_1
        {
            animtor_obj = model,
            anim_controller = animator,
            bullet_prefab = bullet,
            bullet_fire_pos = muzzle,
            Enabled = attackAtOnce,
        });
        root.AddScript(new enemy_properties());
        var looks = root.AddScript(new AttackerBody
        {
            animator = animator, attack = attack, view = view, poser = poser,
            head = head, body = bodyCollider, muzzle = muzzle, flash = flash,
        });
        // Closes the circle: from here the poser reads its state from the body script instead of
        // the temporary one.
        poser.State = looks;
        return root;
    }

}
