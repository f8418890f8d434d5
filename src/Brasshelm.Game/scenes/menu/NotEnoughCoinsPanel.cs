using Brasshelm.Platform;
using static Brasshelm.Game.Scenes.Menu.MenuKit;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>The not-enough-coins panel: for now its window, the coins and Back.</summary>
internal static class NotEnoughCoinsPanel
{
    public static void Build(SceneObject panel) => Placeholder(panel, "NotEnoughCoins/Title", "NOT ENOUGH COINS", () => panel.SetActive(false), coins: true);
}
