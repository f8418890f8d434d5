using System.Numerics;
using Brasshelm.Game.Content;
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes.Hud;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Scenes.Hud.HudKit;

namespace Brasshelm.Game.Scenes;

/// <summary>
/// The start-up scene: writes the stored defaults before the first frame, and until the menus
/// exist shows a title card over the first environment whose Play button opens the newest open
/// level through the loading panel.
/// </summary>
public static class StartupScene
{
    public const string Name = "startup";

    public static void Build(SceneContext ctx, MissionContent content)
    {
        var lighting = RenderSettings.For(ctx.Engine);
        var look = Looks.EnvironmentLooks.Get(0);
        look.Apply(lighting);

        var backdrop = ctx.Add(MissionEnvironmentBuilder.Build(content.Environments[0]));
        _ = backdrop;
        var camObj = ctx.Add("title_camera", Tags.MainCamera);
        camObj.LocalPosition = new Vector3(0, 12, -60);
        camObj.LocalEulerAngles = new Vector3(6, 8, 0);
        camObj.AddScript(new Camera { FieldOfView = 55f, Near = 0.3f, Far = 1500f });

        var boot = ctx.Add("preloadingscene");
        boot.AddScript(new preloadingscene());

        var (loadingCanvas, loading) = LoadingPanel.Build(content.Tips, Array.Empty<SceneObject?>());
        ctx.Add(loadingCanvas);

        var canvas = ctx.Add(Ui.Canvas("title_canvas", 10));
        var card = Panel(canvas, "title_card", new Vector2(0, 20), new Vector2(620, 430));
        Title(card.Obj, "BRASSHELM", 48, 76f, Gold);
        Label(card.Obj, "subtitle", "Hold the post. Make every shot count.", UiAnchor.Top, new Vector2(0, 150), new Vector2(560, 40), 26, TextAlign.MiddleCenter, Muted, bold: false);
        var levelText = Label(card.Obj, "next_level", "", UiAnchor.Top, new Vector2(0, 210), new Vector2(560, 50), 34);
        var play = Button(card.Obj, "play_btn", "PLAY", "play", UiAnchor.Bottom, new Vector2(0, -70), new Vector2(300, 96), Green);
        var title = canvas.AddScript(new startup_title { next_level_text = levelText, loading_panel = loading, title_canvas = canvas });
        play.OnClick.Add(title.play_pressed);
    }
}
