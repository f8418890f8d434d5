using System.Numerics;
using Brasshelm.Game.Content;
using Brasshelm.Game.Frontend;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using Brasshelm.Game.Scenes.Environments;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>
/// One menu panel on its own over the first environment, for looking at it (--scene settings_panel,
/// --scene language_panel, --scene weapons_panel) and for tests; the language manager is there as in
/// the menu. The weapon cards' rifles stand still side on, so every picture of them is the same.
/// </summary>
public static class PanelPreviewScene
{
    public const string Settings = "settings_panel", Languages = "language_panel", Weapons = "weapons_panel";

    /// <summary>The angle the weapon cards' rifles are held at: side on.</summary>
    public const float StillRifleAngle = 90f;

    public static void Register(Engine engine, MissionContent content)
    {
        engine.Scenes.Register(Settings, ctx => Build(ctx, content, SettingsPanel.Build));
        engine.Scenes.Register(Languages, ctx => Build(ctx, content, LanguagePanel.Build));
        engine.Scenes.Register(Weapons, ctx => Build(ctx, content, root =>
        {
            WeaponSelectionPanel.Build(root);
            foreach (var turn in root.GetScriptsInChildren<rifle_turntable>(includeInactive: true))
                (turn.speed, turn.angle) = (0f, StillRifleAngle);
        }));
    }

    private static void Build(SceneContext ctx, MissionContent content, Action<SceneObject> fill)
    {
        Looks.EnvironmentLooks.Get(0).Apply(RenderSettings.For(ctx.Engine));
        ctx.Add(MissionEnvironmentBuilder.Build(content.Environments[0]));
        var cam = ctx.Add("preview_camera", "MainCamera");
        cam.LocalPosition = new Vector3(0, 12, -60);
        cam.LocalEulerAngles = new Vector3(6, 8, 0);
        cam.AddScript(new Camera { FieldOfView = 55f, Near = 0.3f, Far = 1500f });
        ctx.Add("language_manager").AddScript(new Language_Changer_Manager());
        var canvas = ctx.Add(Ui.Canvas("preview_canvas", 10));
        fill(Kit.HudKit.Screen(canvas, "panel"));
    }
}
