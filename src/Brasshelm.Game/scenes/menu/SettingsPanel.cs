using Brasshelm.Platform;
using static Brasshelm.Game.Scenes.Menu.MenuKit;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>The settings panel: for now its window and Back to the main menu.</summary>
internal static class SettingsPanel
{
    public static void Build(SceneObject panel) => Placeholder(panel, "Settings/Title", "SETTINGS", () => MenuScript?.back_of_setting_pressed());
}
