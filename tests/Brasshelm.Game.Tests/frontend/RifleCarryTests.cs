/*
 * Starts a mission from the store opened off the main menu, then restarts it, and checks both
 * times that game_data holds the equipped rifle's number and upgrade levels. The preferences are
 * written before the menu loads and the test never puts the values into game_data itself, so the
 * game has to carry them over.
 */
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes;
using Brasshelm.Game.Scenes.Menu;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;

namespace Brasshelm.Game.Tests.Frontend;

/// <summary>The equipped rifle and its bought upgrades reach the mission on roads that pass by the weapon selection.</summary>
public class RifleCarryTests
{
    [Fact]
    public void The_stores_Play_from_the_main_menu_and_Retry_after_it_start_with_the_equipped_rifles_levels()
    {
        using var rig = new MenuRig(before: () =>
        {
            Prefs.SetInt(StoredKeys.language_selected, 1);
            Prefs.SetInt(StoredKeys.weapons_unlocked(2), 1);
            Prefs.SetInt(StoredKeys.weapon_sel_1, 2);
            Prefs.SetInt(StoredKeys.weapon_clipsize(2), 4);
            Prefs.SetInt(StoredKeys.weapon_damage(2), 3);
            Prefs.SetInt(StoredKeys.weapon_zoom(2), 4);
        }).Open(MainMenuScene.Name);
        rig.Button(rig.Panel(MainMenuScene.MainPanel), "store_btn").Click();
        rig.Button(rig.Panel(MainMenuScene.StorePanel), MenuKit.MainName).Click();
        // Gives the load time to finish before the active scene is read.
        rig.E.Frames(60);
        Assert.Equal(MissionScene.Name, rig.E.Scenes.ActiveSceneName);
        var data = game_data.Instance;
        Assert.Equal((2, 4, 3, 4), (data.ist_weapon_no, data.ist_clip_size, data.ist_damage, data.zoom));

        int loads = rig.E.Scenes.LoadCount;
        rig.E.FindScript<InGameGUI>(includeInactive: true)!.restart_btn_pressed();
        rig.E.Frames(60);
        // The scene's name is the same before and after Retry, so only the load count, one higher,
        // proves that the mission was loaded again.
        Assert.Equal((loads + 1, MissionScene.Name), (rig.E.Scenes.LoadCount, rig.E.Scenes.ActiveSceneName));
        Assert.Equal((2, 4, 3, 4), (data.ist_weapon_no, data.ist_clip_size, data.ist_damage, data.zoom));
    }
}
