using Brasshelm.Platform;
using static Brasshelm.Game.Scenes.Menu.MenuKit;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>The language panel: for now its window and Back to the main menu.</summary>
internal static class LanguagePanel
{
    public static void Build(SceneObject panel) => Placeholder(panel, "Languages/Title", "LANGUAGE", () => MenuScript?.language_has_been_changed());
}
