using System.Numerics;
using Brasshelm.Game.Enemies.Birds;
using Brasshelm.Game.Enemies.Looks;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Game.Enemies;

namespace Brasshelm.Game.Scenes.Templates;

/// <summary>
/// Registers the templates of the attacking soldiers, para-troopers, barrels and birds under the
/// names the level content uses, and builds the mission scene's close-range attack effect.
/// </summary>
public static class EnemyKinds
{
    /// <summary>Registers every template of these kinds; the foot soldier's templates come first (they share its bullet and effects).</summary>
    public static void Register(TemplateLibrary library)
    {
        var bullet = library.Require(EnemyTemplates.Bullet);
        var blood = library.Get(EnemyTemplates.Blood);
        var airStrike = library.Get(EnemyTemplates.AirStrikeExplosion);
        var barrelKill = library.Get(EnemyTemplates.BarrelExplosion);
        AttackerTemplate.Register(library, bullet, blood, airStrike, barrelKill);
        ParatrooperTemplate.Register(library, bullet, blood, airStrike);
        BarrelTemplates.Register(library);
        BirdTemplate.Register(library);
    }

    /// <summary>The scene objects these kinds need besides their templates: the attack effect with its full-screen fade.</summary>
    public static IEnumerable<SceneObject> SceneObjects() => new[] { AttackEffect.Build() };
}

/// <summary>Small pieces shared by the templates of this folder.</summary>
internal static class KindsSupport
{
    /// <summary>The health bar over a soldier's head, turned to the player.</summary>
    public static SceneObject HealthBar(SceneObject root, Vector3 at)
    {
        var bar = root.AddChild("health_bar", at);
        bar.LocalScale = new Vector3(EnemyTemplates.HealthBarScale);
        bar.AddScript(new ModelView { Model = EnemyLooks.HealthBarFrame });
        var fill = bar.AddChild("fg", Vector3.Zero);
        fill.AddScript(new ModelView { Model = EnemyLooks.HealthBarFill });
        bar.AddScript(new health_bar_controller { fg_object = fill });
        bar.AddScript(new look_at_player());
        return bar;
    }

    /// <summary>The marker arrow of the first levels, readable however far off.</summary>
    public static SceneObject Marker(SceneObject root, Vector3 at)
    {
        var arrow = root.AddChild("arrow", at);
        arrow.AddScript(new ModelView { Model = EnemyLooks.Marker });
        arrow.AddScript(new MarkerBob());
        arrow.AddScript(new MarkerScreenSize());
        return arrow;
    }
}
