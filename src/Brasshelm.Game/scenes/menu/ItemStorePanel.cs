using Brasshelm.Platform;
using static Brasshelm.Game.Scenes.Menu.MenuKit;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>The item store: for now its window, the coins and Back to the panel underneath.</summary>
internal static class ItemStorePanel
{
    public static void Build(SceneObject panel) => Placeholder(panel, "Store/Title", "STORE", () => panel.SetActive(false), coins: true);
}
