/*
 * Drives the main menu through a MenuRig and checks which panels are shown, what is stored and
 * when the game asks to quit. Menu writes the usual settings and opens the scene; tests of first
 * visits and start options prepare a rig of their own. A test acts by clicks, keys or direct calls
 * on rig.Menu, runs frames where scripts or animations need time, then reads Shown, Prefs and
 * static fields. As that state is reached statically, one rig is disposed before the next is
 * prepared. The last test needs no menu and turns a marker in a bare engine.
 */
using System.Numerics;
using Brasshelm.Game.Audio;
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes.Menu;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Scenes.Menu.MainMenuScene;

namespace Brasshelm.Game.Tests.Frontend;

public class MainMenuTests
{
    /// <summary>The menu scene of a player who has seen the language panel and has <paramref name="unlocked"/> levels open.</summary>
    private static MenuRig Menu(int unlocked = 1, int rateUs = -1) =>
        new MenuRig(before: () =>
        {
            // Written before the scene opens. levels_unlocked counts on through the missions,
            // language_selected keeps the first visit's language panel away, and yes_no_rate_us is
            // -1 for unanswered, 0 for no and 1 for yes.
            Prefs.SetInt("levels_unlocked", unlocked);
            Prefs.SetInt("language_selected", 1);
            Prefs.SetInt("yes_no_rate_us", rateUs);
        }).Open(Name);

    /// <summary>
    /// Each mission has 30 levels. At 30 the second mission is already open but none of its levels
    /// are; at 31 its first level opens as well. The marked button is the same number in each
    /// mission with open levels, so at 31 it is button 1 in both missions 1 and 2.
    /// </summary>
    public static TheoryData<int, bool[], int[], int> Locks => new()
    {
        // n, missions open, open levels shown in missions 1..3, marked button
        { 1, new[] { true, false, false }, new[] { 1, 0, 0 }, 1 },
        { 30, new[] { true, true, false }, new[] { 30, 0, 0 }, 30 },
        { 31, new[] { true, true, false }, new[] { 30, 1, 0 }, 1 },
        { 60, new[] { true, true, true }, new[] { 30, 30, 0 }, 1 },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void Missions_and_levels_open_by_the_levels_unlocked(int n, bool[] missionsOpen, int[] levelsOpen, int marked)
    {
        using var rig = Menu(n);
        var missions = rig.Panel(MissionsPanel);
        rig.Button(rig.Panel(MainPanel), MenuKit.MainName).Click();
        rig.E.Frames(1);
        for (int m = 0; m < 3; m++)
        {
            // A mission has an open and a locked button, and exactly one of the two is switched
            // on.
            Assert.Equal(missionsOpen[m], rig.Button(missions, $"mission_btn_{m + 1}").Obj.ActiveSelf);
            Assert.Equal(!missionsOpen[m], rig.Button(missions, $"mission_locked_{m + 1}").Obj.ActiveSelf);
        }
        var levels = rig.Panel(LevelsPanel);
        for (int m = 0; m < 3; m++)
        {
            // Missions are counted from 0 here and in selected_mission, while button names and the
            // level arrays are used from 1.
            rig.Menu.mission_btn_pressed(m);
            rig.E.Frames(1);
            var locking = levels.GetScript<level_selection_locking>()!;
            for (int m2 = 0; m2 < 3; m2++) Assert.Equal(m2 == m, locking.selected_mission[m2]!.ActiveSelf);
            var open = Enumerable.Range(1, 30).Where(i => locking.unlocked_levels[i]!.ActiveSelf).ToList();
            // With no open levels the expected range is empty, and the next line then wants all 30
            // locked buttons shown.
            Assert.Equal(Enumerable.Range(1, levelsOpen[m]), open);
            Assert.All(Enumerable.Range(1, 30), i => Assert.Equal(i > levelsOpen[m], locking.locked_levels[i]!.ActiveSelf));
            foreach (int i in open)
            {
                var button = locking.unlocked_levels[i]!;
                Assert.Equal($"{m + 1}-{i}", button.GetScriptInChildren<UiText>()!.Text);
                // The marker is searched among inactive objects too, because it is switched off on
                // the open buttons that are not marked.
                Assert.Equal(i == marked, button.GetScriptInChildren<rotate>(includeInactive: true)!.Obj.ActiveSelf);
            }
            rig.Menu.back_of_level_selection_pressed();
        }
    }

    /// <summary>
    /// The array's length is the number of open cards. 45 fills the first card and leaves 45 - 30 =
    /// 15 for the second, a half-full bar. 91 is more than the 90 levels of three missions, and the
    /// last card stays at 30.
    /// </summary>
    [Theory]
    // the open cards' counts, mission 1 first
    [InlineData(45, new[] { 30, 15 })]
    [InlineData(91, new[] { 30, 30, 30 })]
    public void A_mission_card_counts_its_open_levels_up_to_its_length(int n, int[] open)
    {
        using var rig = Menu(n);
        rig.Menu.play_btn_presssed();
        rig.E.Frames(1);
        var missions = rig.Panel(MissionsPanel);
        for (int m = 0; m < 3; m++)
        {
            var card = rig.Button(missions, $"mission_btn_{m + 1}").Obj;
            Assert.Equal(m < open.Length, card.ActiveSelf);
            if (m >= open.Length) continue;
            Assert.Equal($"{open[m]} / 30", card.FindChild("progress_text")!.GetScript<UiText>()!.Text);
            var bar = card.SelfAndDescendants().Single(o => o.Name == "progress_fill").GetScript<UiImage>()!;
            Assert.Equal(open[m] / 30f, bar.FillAmount);
        }
    }

    [Fact]
    public void Button_5_of_the_second_mission_starts_level_35_through_the_weapon_selection()
    {
        using var rig = Menu(40);
        rig.Menu.play_btn_presssed();
        rig.Button(rig.Panel(MissionsPanel), "mission_btn_2").Click();
        rig.E.Frames(1);
        rig.Button(rig.Panel(LevelsPanel), "level_btn_5").Click();
        // The second mission, number 1 counted from 0, begins after 30 levels, so its button 5 is
        // 30 + 5 = 35. The level is set on this click, before a weapon is chosen.
        Assert.Equal((1, 35, 35), (main_menu_1.mission_no, rig.Menu.level_no, GameManager.level_no));
        Assert.Equal(new[] { WeaponsPanel }, rig.Shown());
        rig.Button(rig.Panel(WeaponsPanel), MenuKit.MainName).Click();
        rig.E.Frames(60);
        // The scene is named "1" although level 35 is played; the level is carried across the load
        // in the static GameManager.level_no.
        Assert.Equal("1", rig.E.Scenes.ActiveSceneName);
        Assert.Equal(35, GameManager.level_no);
    }

    [Fact]
    public void Quitting_with_the_question_unanswered_asks_first_and_quits_on_the_second_press()
    {
        using var rig = Menu(rateUs: -1);
        rig.Key(Key.Escape);
        Assert.Equal(new[] { MainPanel, RateUsCheck }, rig.Shown());
        Assert.False(rig.E.QuitRequested);
        // With the question still up, a second request quits. The record stays at -1, so the
        // question counts as unanswered.
        rig.Menu.exit();
        Assert.True(rig.E.QuitRequested);
        Assert.Equal(-1, Prefs.GetInt("yes_no_rate_us"));
    }

    /// <summary>
    /// 0 is stored and quits; 1 is stored and opens the pop-up without quitting. 2 is neither
    /// answer: nothing is stored and the question stays up.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, false)]
    [InlineData(1, 1, false, true)]
    [InlineData(2, -1, false, false)]
    public void The_answer_to_the_question_is_stored_and_decides_between_quitting_and_the_rate_us_pop_up(int answer, int stored, bool quits, bool popUp)
    {
        using var rig = Menu(rateUs: -1);
        rig.Menu.exit();
        rig.Menu.yes_or_no(answer);
        Assert.Equal((stored, quits, popUp), (Prefs.GetInt("yes_no_rate_us"), rig.E.QuitRequested, rig.Panel(RateUsPanel).ActiveSelf));
        Assert.Equal(answer is 0 or 1 ? false : true, rig.Panel(RateUsCheck).ActiveSelf);
    }

    [Theory]
    [InlineData(-1, "escape")]
    [InlineData(-1, "cross")]
    [InlineData(-1, "outside")]
    [InlineData(1, "escape")]
    [InlineData(1, "cross")]
    [InlineData(1, "outside")]
    public void Escape_the_cross_or_a_click_beside_a_quit_prompt_stays_on_the_menu_without_an_answer(int rateUs, string way)
    {
        using var rig = Menu(rateUs: rateUs);
        rig.Key(Key.Escape);
        // An unanswered record brings up the question and a yes brings up the rate us pop-up, so
        // both prompts go through the same checks.
        var prompt = rig.Panel(rateUs == -1 ? RateUsCheck : RateUsPanel);
        Assert.True(prompt.ActiveSelf);
        void Click(Vector2 at)
        {
            // Press and release fall in different frames, so the menu meets the button held down
            // before it is let go.
            rig.Input.Press(at);
            rig.E.Frames(1);
            rig.Input.Release();
            rig.E.Frames(2);
        }
        // a click on the window itself, away from its buttons, answers nothing and leaves it up
        Click(prompt.FindChild("window")!.FindChild("text")!.GetScript<UiRect>()!.ScreenRect.Center);
        Assert.True(prompt.ActiveSelf);
        if (way == "escape") rig.Key(Key.Escape);
        else if (way == "cross") rig.Button(prompt, MenuKit.BackName).Click();
        else Click(new Vector2(60, 400));
        Assert.Equal((MainPanel, false, rateUs), (string.Join(",", rig.Shown()), rig.E.QuitRequested, Prefs.GetInt("yes_no_rate_us")));
    }

    [Fact]
    public void Quitting_after_a_yes_offers_the_rate_us_pop_up_and_after_a_no_quits_at_once()
    {
        // Each rig has its own block because Prefs is static: the second answer is written only
        // after the first rig is disposed.
        using (var rig = Menu(rateUs: 1))
        {
            rig.Menu.exit();
            Assert.Equal((true, false), (rig.Panel(RateUsPanel).ActiveSelf, rig.E.QuitRequested));
        }
        using (var rig = Menu(rateUs: 0))
        {
            rig.Menu.exit();
            Assert.True(rig.E.QuitRequested);
        }
    }

    /// <summary>
    /// One Escape leads from the start panel to the one before it, such as weapons to levels. The
    /// main panel has none before it, so Escape puts the quit question over it instead.
    /// </summary>
    [Theory]
    [InlineData("main", MainPanel, MainPanel + "," + RateUsCheck)]
    [InlineData("settings", SettingsPanelName, MainPanel)]
    [InlineData("missions", MissionsPanel, MainPanel)]
    [InlineData("levels", LevelsPanel, MissionsPanel)]
    [InlineData("weapons", WeaponsPanel, LevelsPanel)]
    [InlineData("store", StorePanel, MainPanel)]
    [InlineData("languages", LanguagesPanel, MainPanel)]
    [InlineData("gallery", GalleryPanel.Name, MainPanel)]
    [InlineData("replays", ReplaysPanel.Name, MainPanel)]
    public void A_start_on_a_panel_leaves_the_menus_to_the_player_once_it_is_there(string panel, string root, string afterBack)
    {
        using var rig = new MenuRig(new Game.Scenes.GameOptions { Panel = panel }, () => Prefs.SetInt("levels_unlocked", 5)).Open(Name);
        var keys = rig.E.FindScript<menu_keys>()!;
        // Waits up to 600 frames for the wanted panel to be on top, with TopPanel possibly null
        // until then. On a timeout the next line fails and names the panel that is there.
        for (int i = 0; i < 60 * 10 && keys.TopPanel()?.Name != root; i++) rig.E.Frames(1);
        Assert.Equal(root, keys.TopPanel()?.Name);
        // the panel's pop-in over, so that its Back takes a press
        rig.E.Frames(60);
        rig.Key(Key.Escape);
        // A long wait, so that an automatic opening still under way would show itself by replacing
        // the panel that Escape led to.
        rig.E.Frames(60 * 3);
        Assert.Equal(afterBack, string.Join(",", rig.Shown()));
    }

    [Fact]
    public void After_a_mission_Next_opens_the_level_selection_without_the_language_check()
    {
        using var rig = new MenuRig(before: () => Prefs.SetInt("levels_unlocked", 5));
        // Set before Open, because the menu reads this static flag as it opens. The menu also
        // clears it, so a later opening is not sent to the level selection again.
        GameManager1.make_weapon_selection = true;
        rig.Open(Name);
        Assert.Equal(new[] { LevelsPanel }, rig.Shown());
        Assert.False(GameManager1.make_weapon_selection);
        Assert.False(Prefs.HasKey("language_selected"));
    }

    [Fact]
    public void A_first_visit_offers_the_language_panel_once_unless_the_country_skips_it()
    {
        using (var rig = new MenuRig().Open(Name))
        {
            Assert.Equal(new[] { LanguagesPanel }, rig.Shown());
            // Recorded as soon as the panel is shown, before a language is chosen, so leaving it
            // by Escape still counts as having seen it.
            Assert.Equal(1, Prefs.GetInt("language_selected"));
            rig.Key(Key.Escape);
            Assert.Equal(new[] { MainPanel }, rig.Shown());
        }
        using (var rig = new MenuRig(before: () => Prefs.SetString("which_country", "Pakistan")).Open(Name))
        {
            Assert.Equal(new[] { MainPanel }, rig.Shown());
            Assert.False(Prefs.HasKey("language_selected"));
        }
    }

    [Fact]
    public void Escape_goes_back_and_Enter_presses_the_main_button_of_the_panel_on_top()
    {
        using var rig = Menu(3);
        rig.Key(Key.Enter);
        Assert.Equal(new[] { MissionsPanel }, rig.Shown());
        rig.Menu.mission_btn_pressed(0);
        rig.Key(Key.Escape);
        Assert.Equal(new[] { MissionsPanel }, rig.Shown());
        rig.Key(Key.Escape);
        Assert.Equal(new[] { MainPanel }, rig.Shown());
        rig.Menu.open_store_panel(0);
        // Missions and levels replace the panel before them, but the store lies over the one that
        // opened it. Two panels are shown, and Escape closes the upper one.
        Assert.Equal(new[] { MainPanel, StorePanel }, rig.Shown());
        rig.Key(Key.Escape);
        Assert.Equal(new[] { MainPanel }, rig.Shown());
    }

    [Fact]
    public void The_mute_switches_are_stored_and_shared()
    {
        using var rig = Menu();
        var main = rig.Panel(MainPanel);
        rig.Button(main, "music_btn").Click();
        // A click changes the stored text, "yes" for muted, and the static flag together.
        Assert.Equal(("yes", true), (Prefs.GetString("Music"), GameManager1.isMusicMute));
        rig.Button(main, "music_btn").Click();
        Assert.Equal(("no", false), (Prefs.GetString("Music"), GameManager1.isMusicMute));
        rig.Button(main, "sound_btn").Click();
        Assert.Equal(("yes", true), (Prefs.GetString("Sound"), GameManager1.isSoundMute));
    }

    [Fact]
    public void The_store_opens_over_the_panel_shown_and_is_told_its_page_and_the_panel_to_return_to()
    {
        using var rig = Menu();
        // Has to be on the panel before the store opens, since the page and the panel to return to
        // are told at that moment.
        var probe = rig.Panel(StorePanel).AddScript(new StoreProbe());
        rig.Menu.play_btn_presssed();
        rig.Menu.open_store_panel(2);
        Assert.Equal(new[] { MissionsPanel, StorePanel }, rig.Shown());
        Assert.Equal(2, probe.page);
        Assert.Equal(MissionsPanel, probe.prev?.Name);
    }

    /// <summary>
    /// 256 is the far end of the list: level 13 already brings it there and level 30 goes no
    /// further. At 45 the newest level belongs to the second mission, so the first mission's list
    /// stays at its top.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(13, 256f)]
    [InlineData(30, 256f)]
    [InlineData(45, 0f)]
    public void The_level_list_scrolls_the_newest_level_into_view_and_stops_at_its_ends(int n, float scrolled)
    {
        using var rig = Menu(n);
        // mission_no is static and may hold another test's value. Setting it, then pressing back,
        // which puts the list at zero, gives each row the same start.
        main_menu_1.mission_no = 0;
        rig.Menu.back_of_level_selection_pressed();
        rig.Menu.mission_btn_pressed(0);
        rig.E.Frames(120);
        var list = rig.Panel(LevelsPanel).GetScriptInChildren<LevelSelectionScroll>()!;
        var rect = list.panel!.GetScript<UiRect>()!;
        Assert.Equal(-scrolled, rect.AnchoredPosition.Y, 1f);
        rig.Menu.back_of_level_selection_pressed();
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    [Fact]
    public void A_panel_pops_in_from_a_smaller_size_each_time_it_appears()
    {
        using var rig = Menu();
        var window = rig.Panel(MissionsPanel).FindChild("window")!;
        rig.Menu.play_btn_presssed();
        rig.E.Frames(1);
        Assert.True(window.LocalScale.X < 0.7f);
        rig.E.Seconds(1f);
        Assert.Equal(1f, window.LocalScale.X, 0.01f);
        // Closed and opened again with no frame in between, the window must start small once more
        // instead of staying at full size.
        rig.Menu.back_of_mission_pressed();
        rig.Menu.play_btn_presssed();
        rig.E.Frames(1);
        Assert.True(window.LocalScale.X < 0.7f);
        // long frames end the pop-in at its full size too
        rig.E.Seconds(1f, 0.1f);
        // Compared without a tolerance: steps of 0.1 seconds must still land on exactly 1 and not
        // short of it or beyond.
        Assert.Equal(1f, window.LocalScale.X);
    }

    [Fact]
    public void The_info_button_slides_the_privacy_button_out_and_back()
    {
        using var rig = Menu();
        var main = rig.Panel(MainPanel);
        var privacy = rig.Button(main, "privacy_btn");
        var animator = privacy.GetScript<Platform.Animation.Animator>()!;
        rig.E.Frames(30);
        Assert.False(privacy.CanInteract);
        rig.Button(main, "info_btn").Click();
        // A click sets one flag and clears the other, so the animator is asked for one direction
        // at a time.
        Assert.Equal((true, false), (animator.GetBool("move_out"), animator.GetBool("move_back")));
        rig.E.Frames(30);
        Assert.True(privacy.CanInteract);
        rig.Button(main, "info_btn").Click();
        Assert.Equal((false, true), (animator.GetBool("move_out"), animator.GetBool("move_back")));
    }

    [Fact]
    public void The_marker_spins_about_the_axis_it_is_given_and_says_so_when_the_axis_is_unknown()
    {
        using var e = GameFixture.NewEngine();
        var o = new SceneObject("marker");
        var r = o.AddScript(new rotate { rotate_along = "w" });
        e.Add(o);
        using var log = new LogCapture();
        e.Frames(1);
        Assert.True(log.Contains("please! check your cordinate for rotating for marker"));
        r.rotate_along = "y";
        // The axis is read while running, so the change from "w" needs no new script. The frame
        // with the unknown axis adds no turn, and these nine frames at 10 degrees each make the 90
        // checked below.
        e.Frames(9);
        Assert.Equal(90f, o.LocalEulerAngles.Y, 0.5f);
    }
}

/// <summary>
/// Records what the menu tells the store. It overrides nothing and shares no interface with the
/// menu, so its two methods are reached by name and renaming one would break the store test. The
/// page starts at -1 to tell no call from a call with page 0.
/// </summary>
internal sealed class StoreProbe : Script
{
    public int page = -1;
    public SceneObject? prev;
    public void button_clicked(int num) => page = num;
    public void set_prev_panel(SceneObject obj) => prev = obj;
}
