/*
 * Lays out the whole mission interface in code and then connects it to the scripts that run it.
 * Build creates the panels and returns a MissionHud filled with the widgets that others need; Bind
 * must follow, since nearly every button does nothing until then. Most clicks are sent as
 * messages, by method name, to the object of InGameGUI or game_starter, while a few go straight to
 * scripts that Bind adds to the panels. Result panels and pop-ups are built hidden, and the HUD
 * script receives them to show later.
 */
using System.Numerics;
using Brasshelm.Game.Analytics;
using Brasshelm.Game.Looks;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Promo;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Scenes.Kit.HudKit;

namespace Brasshelm.Game.Scenes.Hud;

/// <summary>
/// The mission's HUD on the 1280 x 800 reference screen: the start panel, the in-game controls and
/// counters, and the pause, success, fail and follow-up panels. <see cref="Bind"/> hands every widget
/// to the HUD script and binds every button to its handler by name.
/// </summary>
internal sealed class MissionHud
{
    /// <summary>
    /// All widgets are required members, so the compiler rejects a Build that forgets to assign
    /// one. A new widget therefore needs three changes: a field here, its creation and assignment
    /// in Build, and its hand-over in Bind.
    /// </summary>
    public required SceneObject Canvas;
    public required SceneObject StartPanel, IngamePanel, PausePanel, SuccessPanel, FailPanel;
    public required SceneObject RateCheck, RatePanel, SharePanel, ShareAdded, Doubled, Scratches, HealthFull;
    public required UiText LevelText, AirCount, MedicCount, HealthValue, Kills, Rockets, DoubleCoins, EndCoins, EndKills;
    public required UiImage HealthFill, Crosshair;
    /// <summary>
    /// Kept in order from left to right: the mission won, the health kept, no items used.
    /// success_stars receives this list, so the order has to match the captions under the stars.
    /// </summary>
    public required List<UiImage> Stars;
    public required UiButton StartButton, PauseButton, AirStrike, MedicKit, Fire, Zoom;
    public required UiButton Resume, PauseRestart, PauseHome;
    public required UiButton Next, SuccessHome, SuccessRestart, DoubleCoinsButton, RateButton, ShareButton;
    public required UiButton Store, FailRestart, FailHome;
    public required UiButton Yes, No, RateNow, RateLater, ShareNow, ShareClose, ShareAddedOk, DoubledOk;

    /// <param name="environment">the environment's name (its term is "Environments/" + name)</param>
    /// <param name="subtitle">the environment's title in English, under the level number</param>
    public static MissionHud Build(string environment, string subtitle)
    {
        var canvas = Ui.Canvas("mission_hud", 10);

        // ---- in-game controls (hidden behind the start panel until play starts) ----
        var ingame = Screen(canvas, "ingame_panel");
        var scratches = Screen(canvas, "scratch_panel");
        scratches.SetActive(false);

        var pause = RoundButton(ingame, "pause_btn", "pause", UiAnchor.TopLeft, new Vector2(22, 20), 76, Slate, 0.55f);

        // The strip begins at 110, 12 units after the pause button ends (22 + 76 = 98). Its 330
        // units are almost used up: the icon takes 8 to 58, the bar 66 to 256 and the number 258
        // to 320, so a wider bar needs a wider strip.
        var healthStrip = Strip(ingame, "health_strip", UiAnchor.TopLeft, new Vector2(110, 26), new Vector2(330, 64));
        Ui.Icon(healthStrip.Obj, "health_icon", "health", UiAnchor.Left, new Vector2(8, 0), 50);
        var barBack = UiPanel.Create(healthStrip.Obj, "health_bar_back", UiAnchor.Left, new Vector2(66, 0), new Vector2(190, 24),
            Colour.Hex(0x0A0D10), Colour.Hex(0x222830), Colour.Hex(0x0A0D10), 10f);
        // The fill is 186 by 20 inside a back of 190 by 24, a margin of 2 all round. Filling from
        // the left means that lost health empties the bar from its right end.
        var fill = Ui.Image(barBack.Obj, "health_fill", UiAnchor.Left, new Vector2(2, 0), new Vector2(186, 20),
            Icons.Panel(186, 20, 9f, Colour.Hex(0x8BE05A), Colour.Hex(0x3C9A2A), Colour.Hex(0x1E5A14), 1.5f));
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        // The numbers written in Build, such as this 100 and the zeros below, are only starting
        // text; Bind hands the labels to the scripts that own the values.
        var healthValue = Label(healthStrip.Obj, "health_value", "100", UiAnchor.Right, new Vector2(-10, 0), new Vector2(62, 48), 32, TextAlign.MiddleRight);

        var killStrip = Strip(ingame, "kill_strip", UiAnchor.Top, new Vector2(0, 26), new Vector2(176, 64));
        Ui.Icon(killStrip.Obj, "kill_icon", "skull", UiAnchor.Left, new Vector2(12, 0), 46);
        var kills = Label(killStrip.Obj, "kill_count", "0", UiAnchor.Right, new Vector2(-18, 0), new Vector2(100, 48), 34, TextAlign.MiddleRight);

        var rocketStrip = Strip(ingame, "rocket_strip", UiAnchor.TopRight, new Vector2(-22, 26), new Vector2(168, 64));
        Ui.Icon(rocketStrip.Obj, "rocket_icon", "rocket", UiAnchor.Left, new Vector2(10, 0), 48);
        var rockets = Label(rocketStrip.Obj, "rocket_count", "0", UiAnchor.Right, new Vector2(-18, 0), new Vector2(90, 48), 34, TextAlign.MiddleRight);

        var air = RoundButton(ingame, "air_strike_btn", "air_strike", UiAnchor.BottomLeft, new Vector2(30, -36), 112, Steel);
        var airCount = Badge(air.Obj, "air_strike_count", UiAnchor.TopRight, new Vector2(6, -6));
        Label(air.Obj, "air_strike_label", "AIR STRIKE", UiAnchor.Bottom, new Vector2(0, 30), new Vector2(160, 26), 20).Termed("Hud/AirStrike");
        // The left offset of 172 is the air strike button's own offset and width plus a gap of 30
        // (30 + 112 + 30), so resizing that button means moving this one.
        var medic = RoundButton(ingame, "medi_kit_btn", "medic_kit", UiAnchor.BottomLeft, new Vector2(172, -36), 112, Red);
        var medicCount = Badge(medic.Obj, "medi_kit_count", UiAnchor.TopRight, new Vector2(6, -6));
        Label(medic.Obj, "medi_kit_label", "MEDIC KIT", UiAnchor.Bottom, new Vector2(0, 30), new Vector2(160, 26), 20).Termed("Hud/MedicKit");
        KeyCap(air.Obj, "air_strike_key", Stored.GameAction.AirStrike);
        KeyCap(medic.Obj, "medi_kit_key", Stored.GameAction.MedicKit);

        var fire = RoundButton(ingame, "fire_btn", "fire", UiAnchor.BottomRight, new Vector2(-34, -34), 168, Red, 0.58f);
        // Fire covers 34 to 202 units from the right edge, and zoom starts at 224, which leaves 22
        // between the two so that a thumb on one does not cover the other.
        var zoom = RoundButton(ingame, "zoom_btn", "zoom", UiAnchor.BottomRight, new Vector2(-224, -52), 112, Slate);

        var crosshair = Ui.Image(ingame, "crosshair", UiAnchor.Centre, Vector2.Zero, new Vector2(PlayerPictures.CrosshairSide), PlayerPictures.Crosshair);
        // Hidden from the start; InGameGUI gets the image in Bind.
        crosshair.Obj.SetActive(false);

        var healthFull = Strip(ingame, "health_full", UiAnchor.Centre, new Vector2(0, 150), new Vector2(380, 64));
        Ui.Icon(healthFull.Obj, "health_full_icon", "health", UiAnchor.Left, new Vector2(12, 0), 44);
        Label(healthFull.Obj, "health_full_text", "HEALTH IS FULL", UiAnchor.Centre, new Vector2(24, 0), new Vector2(300, 44), 30, colour: Gold).Termed("Hud/HealthFull");

        // ---- start panel ----
        var start = Screen(canvas, "start_panel");
        Veil(start, 0.45f);
        // Rows are placed by their distance from the top and the button from the bottom: the
        // objective ends at 246 + 34 = 280 and the button's top is at 430 - 40 - 92 = 298. A
        // further row needs a taller box.
        var sp = Panel(start, "start_box", new Vector2(0, -10), new Vector2(560, 430)).Obj;
        Label(sp, "level_label", "LEVEL", UiAnchor.Top, new Vector2(0, 34), new Vector2(400, 40), 30, colour: Muted).Termed("Start/Level");
        var levelText = Label(sp, "level_number", "1", UiAnchor.Top, new Vector2(0, 76), new Vector2(400, 120), 110, colour: Gold);
        levelText.Shadow = true;
        // The invariant upper case keeps the English title the same on every system language. The
        // term is built from the environment's name, not from this title, so a reworded subtitle
        // keeps its translation.
        Label(sp, "environment", subtitle.ToUpperInvariant(), UiAnchor.Top, new Vector2(0, 202), new Vector2(480, 40), 30).Termed("Environments/" + environment);
        Label(sp, "objective", "Eliminate every hostile", UiAnchor.Top, new Vector2(0, 246), new Vector2(480, 34), 24, colour: Muted, bold: false).Termed("Start/Objective");
        var startButton = Button(sp, "start_btn", "START", "play", UiAnchor.Bottom, new Vector2(0, -40), new Vector2(300, 92), Green).Termed("Start/Start");

        // ---- pause panel ----
        var pausePanel = Screen(canvas, "pause_panel");
        Veil(pausePanel);
        var pp = Panel(pausePanel, "pause_box", Vector2.Zero, new Vector2(480, 470)).Obj;
        Title(pp, "PAUSED", 30).Termed("Pause/Title");
        // The three buttons are 86 high and 104 apart, which leaves gaps of 18. The last one ends
        // at 336 + 86 = 422 in a box of 470, so a fourth would not fit without a taller box.
        var resume = Button(pp, "resume_btn", "RESUME", "play", UiAnchor.Top, new Vector2(0, 128), new Vector2(340, 86), Green).Termed("Pause/Resume");
        var pauseRestart = Button(pp, "restart_btn", "RESTART", "restart", UiAnchor.Top, new Vector2(0, 232), new Vector2(340, 86), Amber).Termed("Pause/Restart");
        var pauseHome = Button(pp, "home_btn", "HOME", "home", UiAnchor.Top, new Vector2(0, 336), new Vector2(340, 86), Steel).Termed("Pause/Home");
        // The maker's games beside the pause box (the button hides itself offline).
        Promo.HouseAdsUi.IconButton(pausePanel, "pause_icon_ad", UiAnchor.Centre, new Vector2(-400, 0));
        pausePanel.SetActive(false);

        // ---- success panel ----
        var success = Screen(canvas, "level_success_panel");
        Veil(success);
        var sb = Panel(success, "success_box", Vector2.Zero, new Vector2(700, 560)).Obj;
        Title(sb, "MISSION COMPLETE", 28, 50).Termed("Success/Title");
        // Three stars, each saying what it stands for: the mission won, the health kept, no items used.
        var stars = new List<UiImage>();
        (string Term, string English)[] starText = { ("Success/StarWon", "MISSION WON"), ("Success/StarHealth", "HEALTH {0}+"), ("Success/StarNoItems", "NO ITEMS USED") };
        for (int i = -1; i <= 1; i++)
        {
            // The loop counter serves as both place and index: -1, 0 and 1 give offsets of -170, 0
            // and 170 from the centre, and adding one gives 0, 1 and 2 for the names and the
            // caption table.
            stars.Add(Ui.Icon(sb, $"star_{i + 1}", "star", UiAnchor.Top, new Vector2(i * 170, 92), 64));
            // Captions are 168 wide at a spacing of 170, so they almost touch. The middle one is
            // the only one with a number in it: its {0} is filled from success_stars.HealthKept,
            // so the text follows that value instead of repeating it.
            var caption = Label(sb, $"star_{i + 1}_text", starText[i + 1].English, UiAnchor.Top, new Vector2(i * 170, 160), new Vector2(168, 26), 17, colour: Muted);
            if (i == 0) Frontend.FormattedText.On(caption, starText[1].Term, starText[1].English, static () => new object[] { success_stars.HealthKept });
            else caption.Termed(starText[i + 1].Term);
        }
        var rewards = UiPanel.Create(sb, "rewards", UiAnchor.Top, new Vector2(0, 196), new Vector2(560, 150),
            Colour.Hex(0x111820), Colour.Hex(0x1B242E), Colour.Hex(0x3C4A58), 18f).Obj;
        Label(rewards, "coins_label", "COINS EARNED", UiAnchor.TopLeft, new Vector2(28, 18), new Vector2(260, 34), 24, TextAlign.MiddleLeft, Muted).Termed("Success/CoinsEarned");
        Ui.Icon(rewards, "coins_icon", "coin", UiAnchor.TopLeft, new Vector2(28, 62), 58);
        var endCoins = Label(rewards, "game_end_total_coins", "0", UiAnchor.TopLeft, new Vector2(96, 62), new Vector2(180, 58), 46, TextAlign.MiddleLeft, Gold);
        Label(rewards, "kills_label", "SOLDIERS DOWN", UiAnchor.TopRight, new Vector2(-28, 18), new Vector2(240, 34), 24, TextAlign.MiddleRight, Muted).Termed("Success/SoldiersDown");
        Ui.Icon(rewards, "kills_icon", "skull", UiAnchor.TopRight, new Vector2(-150, 62), 58);
        var endKills = Label(rewards, "game_end_enimies_killed_count", "0", UiAnchor.TopRight, new Vector2(-28, 62), new Vector2(110, 58), 46, TextAlign.MiddleRight);
        ResultDifficulty.Build(rewards, UiAnchor.Bottom, new Vector2(0, -4), 300);
        // The row starts at 366, 20 below the rewards box (196 + 150 = 346), and ends at 436, 10
        // above the bottom buttons (560 - 30 - 84 = 446).
        var doubleButton = Button(sb, "double_coins_btn", "DOUBLE COINS", "coin", UiAnchor.Top, new Vector2(0, 366), new Vector2(360, 70), Amber).Termed("Success/DoubleCoins");
        // Offered when capture is off and this mission's golden bullet is held in memory.
        var saveShot = Button(sb, "save_shot_btn", "SAVE THE SHOT", "gallery", UiAnchor.Top, new Vector2(0, 366), new Vector2(320, 70), Steel).Termed("Success/SaveShot");
        // Both buttons are built on the same spot, so the script gets the double coins object and
        // a shift along with its own button. If either button's width changes, check the shift of
        // 172 too.
        var saveScript = sb.AddScript(new Kills.save_shot_button
        {
            button = saveShot, double_coins = doubleButton.Obj, shift = 172f,
            label = saveShot.Obj.FindChild("save_shot_btn_label")?.GetScript<UiText>(),
        });
        // Bound here and not in Bind, because this button is not among the widgets that the HUD
        // returns.
        saveShot.OnClick.Add(saveScript.save_pressed);
        var successHome = RoundButton(sb, "home_btn", "home", UiAnchor.BottomLeft, new Vector2(44, -30), 84, Steel);
        var successRestart = RoundButton(sb, "restart_btn", "restart", UiAnchor.BottomLeft, new Vector2(144, -30), 84, Amber);
        var next = Button(sb, "next_btn", "NEXT", "next", UiAnchor.BottomRight, new Vector2(-44, -30), new Vector2(250, 84), Green).Termed("Success/Next");
        var rateButton = RoundButton(sb, "rate_btn", "rate", UiAnchor.TopRight, new Vector2(-22, 22), 64, Slate, 0.6f);
        // The label under the round button (the rate-us check writes "RATE US" or "MORE GAMES" there).
        Label(rateButton.Obj, "rate_btn_label", "RATE US", UiAnchor.Bottom, new Vector2(-8, 22), new Vector2(120, 22), 15).Termed("RATE US");
        var shareButton = RoundButton(sb, "share_btn", "share", UiAnchor.TopLeft, new Vector2(22, 22), 64, Slate, 0.6f);
        success.SetActive(false);

        // ---- fail panel ----
        var fail = Screen(canvas, "level_fail_panel");
        Veil(fail, 0.6f);
        var fb = Panel(fail, "fail_box", Vector2.Zero, new Vector2(620, 470), Danger).Obj;
        Title(fb, "MISSION FAILED", 30, 50, Danger).Termed("Fail/Title");
        Ui.Icon(fb, "fail_icon", "skull", UiAnchor.Top, new Vector2(0, 104), 96);
        Label(fb, "fail_text", "Stock up on medic kits and armour in the store", UiAnchor.Top, new Vector2(0, 212), new Vector2(520, 34), 24, colour: Muted, bold: false).Termed("Fail/Advice");
        var store = Button(fb, "store_btn", "STORE", "store", UiAnchor.Top, new Vector2(0, 268), new Vector2(320, 80), Amber).Termed("Fail/Store");
        ResultDifficulty.Build(fb, UiAnchor.Top, new Vector2(0, 246), 320);
        var failHome = RoundButton(fb, "home_btn", "home", UiAnchor.BottomLeft, new Vector2(70, -30), 84, Steel);
        var failRestart = Button(fb, "restart_btn", "RETRY", "restart", UiAnchor.BottomRight, new Vector2(-70, -30), new Vector2(250, 84), Green).Termed("Fail/Retry");
        fail.SetActive(false);

        // ---- pop-ups over the result ----
        // The rate-us question sits in a bar along the bottom, below the coins, kills and stars, which stay readable.
        var rateCheck = Screen(canvas, "rate_us_check");
        // below the result panel's foot (at 680), not over its frame
        var rcBox = UiPanel.Create(rateCheck, "rate_us_check_box", UiAnchor.Bottom, new Vector2(0, -4), new Vector2(900, 110),
            Colour.Hex(0x2E3A47), Colour.Hex(0x151C24), Gold, 20f).Obj;
        // No veil is drawn behind this question, unlike the other pop-ups, so the result above it
        // keeps its full brightness.
        Label(rcBox, "title", "ENJOYING BRASSHELM?", UiAnchor.Left, new Vector2(28, -18), new Vector2(420, 40), 28, TextAlign.MiddleLeft, Gold).Termed("RateCheck/Title");
        Label(rcBox, "text", "Tell us what you think of the game.", UiAnchor.Left, new Vector2(28, 22), new Vector2(420, 32), 20, TextAlign.MiddleLeft, Cream, bold: false).Termed("RateCheck/Text");
        // Measured from the left, this button covers 460 to 650 of the 900 units, 12 after the
        // labels end at 448. The other one starts at 662, so longer wording on either side has
        // little room to grow.
        var yes = Button(rcBox, "yes_btn", "YES", "star", UiAnchor.Right, new Vector2(-250, 0), new Vector2(190, 72), Green).Termed("RateCheck/Yes");
        var no = Button(rcBox, "no_btn", "NOT REALLY", null, UiAnchor.Right, new Vector2(-28, 0), new Vector2(210, 72), Slate).Termed("RateCheck/No");
        rateCheck.SetActive(false);

        var ratePanel = Popup(canvas, "rate_us_panel", "Rate", "RATE US", "A few stars keep new missions coming.", out var rpBox);
        var rateNow = Button(rpBox, "rate_now_btn", "RATE", "rate", UiAnchor.BottomLeft, new Vector2(50, -34), new Vector2(220, 76), Green).Termed("Rate/Rate");
        var rateLater = Button(rpBox, "rate_later_btn", "LATER", "close", UiAnchor.BottomRight, new Vector2(-50, -34), new Vector2(200, 76), Slate).Termed("Rate/Later");

        // The 100 coins here and in the thank-you pop-up are wording only, as nothing in this
        // class pays them out. A different reward has to be changed in both texts and in their
        // translations.
        var sharePanel = Popup(canvas, "share_us_panel", "MissionShare", "SHARE", "Share Brasshelm and earn 100 coins.", out var shBox);
        var shareNow = Button(shBox, "share_now_btn", "SHARE", "share", UiAnchor.BottomLeft, new Vector2(50, -34), new Vector2(220, 76), Green).Termed("MissionShare/Share");
        var shareClose = Button(shBox, "share_close_btn", "CLOSE", "close", UiAnchor.BottomRight, new Vector2(-50, -34), new Vector2(200, 76), Slate).Termed("MissionShare/Close");

        var shareAdded = Popup(canvas, "share_added_coins", "ShareAdded", "THANKS!", "100 coins have been added.", out var saBox);
        var shareAddedOk = Button(saBox, "ok_btn", "OK", "coin", UiAnchor.Bottom, new Vector2(0, -34), new Vector2(220, 76), Green).Termed("ShareAdded/Ok");

        // The empty text makes Popup leave out its text label, and the coin and the amount take
        // that place. The icon covers -96 to -32 from the centre and the number starts at -24.
        var doubled = Popup(canvas, "doubled_panel", "Doubled", "COINS DOUBLED", "", out var dbBox);
        Ui.Icon(dbBox, "coin_icon", "coin", UiAnchor.Top, new Vector2(-64, 112), 64);
        var doubleCoins = Label(dbBox, "double_coins_text", "0", UiAnchor.Top, new Vector2(66, 112), new Vector2(180, 64), 52, TextAlign.MiddleLeft, Gold);
        var doubledOk = Button(dbBox, "ok_btn", "OK", null, UiAnchor.Bottom, new Vector2(0, -34), new Vector2(220, 76), Green).Termed("Doubled/Ok");

        // Of the buttons made above, only those handed over here can be bound later, so one that
        // is left out must be given its click handler in Build.
        return new MissionHud
        {
            Canvas = canvas, StartPanel = start, IngamePanel = ingame, PausePanel = pausePanel, SuccessPanel = success, FailPanel = fail,
            RateCheck = rateCheck, RatePanel = ratePanel, SharePanel = sharePanel, ShareAdded = shareAdded, Doubled = doubled,
            Scratches = scratches, HealthFull = healthFull.Obj,
            LevelText = levelText, AirCount = airCount, MedicCount = medicCount, HealthValue = healthValue, Kills = kills, Rockets = rockets,
            DoubleCoins = doubleCoins, EndCoins = endCoins, EndKills = endKills, HealthFill = fill, Crosshair = crosshair, Stars = stars,
            StartButton = startButton, PauseButton = pause, AirStrike = air, MedicKit = medic, Fire = fire, Zoom = zoom,
            Resume = resume, PauseRestart = pauseRestart, PauseHome = pauseHome,
            Next = next, SuccessHome = successHome, SuccessRestart = successRestart, DoubleCoinsButton = doubleButton, RateButton = rateButton, ShareButton = shareButton,
            Store = store, FailRestart = failRestart, FailHome = failHome,
            Yes = yes, No = no, RateNow = rateNow, RateLater = rateLater, ShareNow = shareNow, ShareClose = shareClose, ShareAddedOk = shareAddedOk, DoubledOk = doubledOk,
        };
    }

    /// <summary>The key that works a button, in a small cap at its top left.</summary>
    private static SceneObject Popup(SceneObject canvas, string name, string terms, string title, string text, out SceneObject box)
    {
        // The screen is returned as the object to show and hide, while the box goes out separately
        // so that the caller can add its buttons to it. The terms prefix names the translations:
        // "Rate" gives "Rate/Title" and "Rate/Text".
        var screen = Screen(canvas, name);
        Veil(screen, 0.35f);
        box = Panel(screen, name + "_box", Vector2.Zero, new Vector2(560, 320)).Obj;
        Title(box, title, 28, 40, width: 500).Termed(terms + "/Title");
        // An empty text creates no label, and so no term that would need a translation.
        if (text.Length > 0) Label(box, "text", text, UiAnchor.Top, new Vector2(0, 104), new Vector2(480, 80), 26, colour: Cream, bold: false).Termed(terms + "/Text").Wrap = true;
        // Hidden before it is returned, so callers add their buttons to an inactive screen and no
        // pop-up shows while the HUD is being built.
        screen.SetActive(false);
        return screen;
    }

    /// <summary>Hands the widgets to the HUD and the bootstrap and binds each button to its handler by name.</summary>
    public void Bind(InGameGUI gui, game_starter starter, SceneObject loading)
    {
        // Messages go to the object that carries InGameGUI, and the handler is found by its name
        // as a string. Renaming a handler therefore still compiles, but the string here must be
        // changed with it. Bind adds scripts and handlers without looking for earlier ones, so
        // call it once for each HUD.
        var g = gui.Obj;
        gui.loading_obj = loading;
        gui.ingame_penel = IngamePanel;
        gui.pause_panel = PausePanel;
        gui.level_success_panel = SuccessPanel;
        gui.level_fail_panel = FailPanel;
        gui.rate_us_panel = RatePanel;
        gui.rate_us_check = RateCheck;
        gui.scrath_panel = Scratches;
        gui.share_us_panel = SharePanel;
        gui.share_added_coins = ShareAdded;
        gui.doubled_panel = Doubled;
        gui.Health_full_bar = HealthFull;
        gui.air_strike_count = AirCount;
        gui.medi_kit_count = MedicCount;
        gui.health_value_count = HealthValue;
        gui.enemies_killed_count = Kills;
        gui.double_coins_text = DoubleCoins;
        gui.game_end_total_coins = EndCoins;
        gui.game_end_enimies_killed_count = EndKills;
        gui.health_fill_bar = HealthFill;
        gui.rockets_count = Rockets;
        gui.crosshair = Crosshair;

        // The box is looked up by the name that Build gave it; if that name changes, the lookup
        // returns null and the stars script is silently not added.
        SuccessPanel.FindChild("success_box")?.AddScript(new success_stars { gui = gui, stars = Stars });

        starter.level_show_text = LevelText;
        starter.start_panel = StartPanel;
        // The in-game controls are handed to the starter and not only to the HUD script, because
        // it is the starter that handles the start button.
        starter.start_objs.Add(IngamePanel);

        // The only message sent to the starter; the other named handlers live on the HUD script's
        // object.
        StartButton.OnClick.AddMessage(starter.Obj, "start_the_game");
        PauseButton.OnClick.AddMessage(g, "paused_btn_pressed");
        AirStrike.OnClick.AddMessage(g, "air_strike_pressed");
        MedicKit.OnClick.AddMessage(g, "medi_kit_pressed");
        Resume.OnClick.AddMessage(g, "resume_pressed");
        // Pause, success and fail share one restart handler, and the three home buttons share
        // another, so a change to either handler affects every panel.
        foreach (var b in new[] { PauseRestart, SuccessRestart, FailRestart }) b.OnClick.AddMessage(g, "restart_btn_pressed");
        foreach (var b in new[] { PauseHome, SuccessHome, FailHome }) b.OnClick.AddMessage(g, "home_btn_pressed");
        Next.OnClick.AddMessage(g, "next_button_pressed");
        Store.OnClick.AddMessage(g, "buy_button_pressed");
        // The rate button reads "RATE US", or "MORE GAMES" for a player who said no, and binds its own click.
        var rateCheck = RateButton.Obj.AddScript(new rate_us_check
        {
            icon = RateButton.Obj.FindChild("rate_btn_icon")?.GetScript<UiImage>(),
            rate_us = Icons.Get("rate", 64),
            more_Games = Icons.Get("store", 64),
        });
        _ = rateCheck;
        ShareButton.OnClick.AddMessage(g, "share_btn_pressed");
        // Shown only while a rewarded video is available, so it never does nothing.
        var video = DoubleCoinsButton.Obj.AddScript(new reward_video_interface { is_double_coins = true });
        // Bound to the script's method directly, so the compiler checks this name, unlike the
        // messages around it.
        DoubleCoinsButton.OnClick.Add(video.double_coins_pressed);
        // Both answers reach the same handler, with 1 for yes and 0 for no.
        Yes.OnClick.AddMessage(g, "yes_or_no", 1);
        No.OnClick.AddMessage(g, "yes_or_no", 0);
        // Rating from the mission's panel is remembered ("rate_us_pressed"), so the panel is not offered again.
        var ratePanel = RatePanel.AddScript(new rate_us_panel());
        // These two buttons belong to the script on the rate panel and bypass the HUD script,
        // unlike the share pop-up's buttons below.
        RateNow.OnClick.Add(ratePanel.rate_us_ingame_pressed);
        RateLater.OnClick.Add(ratePanel.close_ingame_pressed);
        // Each analytics script sits on the panel of its own outcome, and Build leaves both panels
        // hidden.
        SuccessPanel.AddScript(new level_complete_analytics());
        FailPanel.AddScript(new Level_Fail_Analytics());
        ShareNow.OnClick.AddMessage(g, "share_game");
        ShareClose.OnClick.AddMessage(g, "share_close_btn");
        ShareAddedOk.OnClick.AddMessage(g, "ok_pressed_share_added_coins");
        // Each OK has its own handler, since the two pop-ups are separate panels in the HUD
        // script.
        DoubledOk.OnClick.AddMessage(g, "ok_pressed_doubled");
    }
}
