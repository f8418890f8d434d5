using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Scenes.Hud.HudKit;
using static Brasshelm.Game.Scenes.Menu.MenuKit;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>The weapon selection panel: for now its window, the coins, Back to the levels and Play into the mission.</summary>
internal static class WeaponSelectionPanel
{
    public static void Build(SceneObject panel)
    {
        var w = Placeholder(panel, "Weapons/Title", "SELECT RIFLE", () =>
        {
            panel.SetActive(false);
            MenuScript?.level_selection_panel?.SetActive(true);
        }, coins: true);
        BigButton(w, MainName, "Weapons/Play", "PLAY", "play", UiAnchor.Bottom, new Vector2(0, -40), new Vector2(360, 110), Green, () =>
        {
            var loading = MenuScript?.loading_panel;
            panel.SetActive(false);
            loading?.SetActive(true);
            loading?.Send("start_loading", MissionScene.Name);
        });
    }
}
