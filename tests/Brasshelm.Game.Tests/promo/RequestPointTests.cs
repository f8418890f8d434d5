using Brasshelm.Game.Mission;
using Brasshelm.Game.Promo;
using Brasshelm.Game.Scenes.Menu;
using Brasshelm.Game.Scenes;
using Brasshelm.Game.Stored;
using Brasshelm.Game.Tests.Frontend;
using Brasshelm.Platform.Ads;
using Brasshelm.Platform;

namespace Brasshelm.Game.Tests.Promo;

/// <summary>
/// Every point of the mission and the main menu that asks for an ad, through a test network that
/// counts what it is asked: banners shown and hidden, interstitials, and the house interstitial.
/// </summary>
public class RequestPointTests
{
    private sealed class Counts
    {
        public readonly TestAdNetwork Unity = new("unity") { InterstitialReady = true, BannersServed = true };
        public int House;

        public Counts()
        {
            var ads = AdService.Current;
            ads.AddNetwork(Unity);
            ads.On_Show_Custom_Interstitial.Add(() => House++);
            // the release date has passed, outside the closed country
            Prefs.SetInt(StoredKeys.dev_rel, 1);
            read_date.dev_release = true;
            Prefs.SetString(StoredKeys.which_country, "France");
        }

        /// <summary>Banners asked, banners hidden, interstitials shown, house interstitials.</summary>
        public (int, int, int, int) Now => (Unity.BannersAsked, Unity.BannersHidden, Unity.InterstitialsShown, House);
    }

    [Fact]
    public void The_mission_asks_at_the_start_pause_resume_result_and_next_and_the_house_interstitial_every_second_start()
    {
        using var scene = new GameScene(GameScene.Level(3));
        var e = scene.E;
        Prefs.SetInt(StoredKeys.level_start_count, 3);
        var counts = new Counts();
        var seen = new List<(string, (int, int, int, int))>();
        void Note(string moment) => seen.Add((moment, counts.Now));

        scene.Open();
        e.Frames(2);
        Note("waiting");
        var gui = e.FindScript<InGameGUI>()!;
        e.FindScript<game_starter>()!.start_the_game();
        Note("play");
        gui.paused_btn_pressed();
        Note("pause");
        gui.resume_pressed();
        Note("resume");
        gui.game_is_ended(true);
        Note("result");
        gui.next_button_pressed();
        Note("next");
        // the same mission started again: the second start brings the house interstitial
        e.Scenes.LoadSceneNow(MissionScene.Name);
        e.Frames(2);
        Note("second start");

        Assert.Equal(new (string, (int, int, int, int))[]
        {
            ("waiting", (1, 0, 0, 0)),
            ("play", (1, 1, 0, 0)),
            ("pause", (2, 1, 1, 0)),
            ("resume", (2, 2, 1, 0)),
            ("result", (3, 2, 2, 0)),
            ("next", (3, 3, 2, 0)),
            ("second start", (4, 3, 2, 1)),
        }, seen);
        Assert.Equal(0, e.FaultCount);
    }

    [Fact]
    public void The_main_menus_settings_ask_for_a_banner_and_a_gated_interstitial_and_its_exit_for_an_interstitial()
    {
        Counts? counts = null;
        using var rig = new MenuRig(before: () => Prefs.SetInt(StoredKeys.language_selected, 1));
        counts = new Counts();
        rig.Open(MainMenuScene.Name);
        var before = counts.Now;
        rig.Menu.setting_btn_pressed();
        var settings = counts.Now;
        rig.Menu.back_of_setting_pressed();
        var back = counts.Now;
        Prefs.SetInt(StoredKeys.yes_no_rate_us, 0);
        rig.Menu.exit();

        Assert.Equal((before.Item1 + 1, before.Item2, 1, 0), settings);
        Assert.Equal((settings.Item1, settings.Item2 + 1, 1, 0), back);
        Assert.Equal((back.Item1, back.Item2, 2, 0), counts.Now);
        Assert.True(rig.E.QuitRequested);

        // the closed country: the same two points show no interstitial
        Prefs.SetString(StoredKeys.which_country, "Pakistan");
        rig.Menu.setting_btn_pressed();
        rig.Menu.exit();
        Assert.Equal(2, counts.Unity.InterstitialsShown);
    }
}
