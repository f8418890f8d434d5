using Brasshelm.Game.Content;
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Scenes.Hud;
using Brasshelm.Platform;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>
/// Every panel in turn, for looking at them and for the layout tests (--scene panel_tour): the main
/// menu with each of its panels, the settings' four pages and the store's three, the quit prompts
/// and the notices, then the mission's screens (start, play, pause, result, failure and the
/// pop-ups). Each step stays up for <see cref="StepFrames"/> frames; the last one stays.
/// </summary>
public static class PanelTourScene
{
    public const string Name = "panel_tour";
    public const int StepFrames = 60;

    public static void Register(Engine engine, MissionContent content) => engine.Scenes.Register(Name, ctx => Build(ctx, content));

    private static void Build(SceneContext ctx, MissionContent content)
    {
        SceneObject? menuCanvas = null;
        MainMenuScene.Build(ctx, content, (_, menu) => menuCanvas = menu.main_menu_panel!.Parent);
        var env = content.Environments[0].Data;
        var hud = MissionHud.Build(env.Name, env.Title);
        ctx.Add(hud.Canvas);

        var roots = menuCanvas!.Children.Concat(hud.Canvas.Children).ToList();
        SceneObject Root(string name) => roots.First(o => o.Name == name);
        Action Show(params string[] names) => () => { foreach (var n in names) Root(n).SetActive(true); };
        var tour = new panel_tour { hidden = roots };
        void Step(string name, Action show) => tour.steps.Add((name, show));

        Step("main", Show(MainMenuScene.MainPanel));
        Step("privacy", () =>
        {
            Root(MainMenuScene.MainPanel).SetActive(true);
            Root(MainMenuScene.MainPanel).FindChild("privacy_btn")!.GetScript<Platform.Animation.Animator>()!.SetBool("move_out", true);
        });
        for (int p = 0; p < 4; p++)
        {
            int page = p;
            Step($"settings page {p}", () =>
            {
                Root(MainMenuScene.SettingsPanelName).SetActive(true);
                Root(MainMenuScene.SettingsPanelName).GetScriptInChildren<settings_controls>()!.show_page(page);
            });
        }
        Step("missions", Show(MainMenuScene.MissionsPanel));
        Step("levels", Show(MainMenuScene.LevelsPanel));
        Step("weapons", Show(MainMenuScene.WeaponsPanel));
        for (int p = 0; p < 3; p++)
        {
            int page = p;
            Step($"store page {p}", () =>
            {
                var store = Root(MainMenuScene.StorePanel);
                store.GetScript<store_selection>()!.panel_to_active = page;
                store.SetActive(true);
            });
        }
        Step("languages", Show(MainMenuScene.LanguagesPanel));
        Step("replays", Show(ReplaysPanel.Name));
        Step("gallery", Show(GalleryPanel.Name));
        Step("rate us question", Show(MainMenuScene.MainPanel, MainMenuScene.RateUsCheck));
        Step("quit prompt", Show(MainMenuScene.MainPanel, MainMenuScene.RateUsPanel));
        Step("share", Show(MainMenuScene.MainPanel, MainMenuScene.SharePanel));
        Step("not enough coins", Show(MainMenuScene.MainPanel, MainMenuScene.NotEnoughCoins));
        foreach (var screen in new[] { hud.StartPanel, hud.IngamePanel, hud.PausePanel, hud.SuccessPanel, hud.FailPanel, hud.RatePanel, hud.SharePanel, hud.ShareAdded, hud.Doubled })
            Step(screen.Name, () => screen.SetActive(true));
        Step("rate us strip", () => { hud.SuccessPanel.SetActive(true); hud.RateCheck.SetActive(true); });
        ctx.Add("panel_tour").AddScript(tour);
    }
}

/// <summary>Shows the tour's steps one after another, each for <see cref="PanelTourScene.StepFrames"/> frames.</summary>
public sealed class panel_tour : Script
{
    public List<(string Name, Action Show)> steps = new();
    /// <summary>Every panel root, hidden before each step shows its own.</summary>
    public List<SceneObject> hidden = new();
    private int _frame, _step = -1;

    protected override void Update()
    {
        int step = Math.Min(_frame++ / PanelTourScene.StepFrames, steps.Count - 1);
        if (step == _step || steps.Count == 0) return;
        _step = step;
        foreach (var o in hidden) o.SetActive(false);
        steps[step].Show();
        Log.Info($"panel tour: {steps[step].Name}");
    }
}
