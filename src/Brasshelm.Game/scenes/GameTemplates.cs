using Brasshelm.Game.Content;
using Brasshelm.Platform;
using Brasshelm.Game.Scenes.Templates;
using Brasshelm.Game.Scenes.Rig;

namespace Brasshelm.Game.Scenes;

/// <summary>
/// Registers every template of the game, once per engine, before the first scene is built. Scenes
/// and scripts only look templates up. The order is the order of dependence: a template that
/// spawns another is registered after it, so it can hold the other's <see cref="Template"/>.
/// </summary>
public static class GameTemplates
{
    public static void RegisterAll(TemplateLibrary library) => RegisterAll(library, MissionContent.Load());

    public static void RegisterAll(TemplateLibrary library, MissionContent content)
    {
        // The player's rockets and their blast; the vehicles' rockets reuse the blast.
        WeaponTemplates.Register(library);
        PlayerTemplates.Register(library);
        // The foot soldier with its bullet and effects; the other kinds and the vehicles share them.
        EnemyTemplates.Register(library);
        EnemyKinds.Register(library);
        VehicleTemplates.Register(library);
        ItemTemplates.Register(library);
        TutorialSetup.RegisterTemplates(library);
        // One environment template per level, named "level_N".
        var levels = content.Levels.Levels;
        for (int l = 1; l < levels.Count; l++)
            library.Register(MissionTemplates.Level(levels[l], content.Environments[levels[l].EnvNo]));
    }
}
