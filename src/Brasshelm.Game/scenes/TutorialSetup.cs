using System.Numerics;
using Brasshelm.Game.Looks;
using Brasshelm.Game.Mission.Tutorial;
using Brasshelm.Game.Scenes.Hud;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Scenes.Kit.HudKit;

namespace Brasshelm.Game.Scenes;

/// <summary>
/// Puts the tutorial into the mission: on levels 1 and 2 the `tut_manager` (tagged "tut_manager")
/// with its hint template and the HUD's HINT and close controls; on every level, until it has been
/// dismissed once, the controls card.
/// </summary>
public static class TutorialSetup
{
    public const string Hint = "enemy_hint";
    /// <summary>Levels that carry the tutorial.</summary>
    public const int LastTutorialLevel = 2;

    public static void RegisterTemplates(TemplateLibrary library) => library.Register(Hint, BuildHint);

    /// <summary>A small bright double cone that spins as it flies, drawn through the fog.</summary>
    public static SceneObject BuildHint()
    {
        var o = new SceneObject(Hint);
        o.AddScript(new ModelView { Model = HintModel.Value, Fogged = false });
        o.AddScript(new hint_mover());
        return o;
    }

    private static readonly Lazy<Model> HintModel = new(() =>
    {
        var k = new ModelKit("tutorial_hint");
        var gold = Colour.Hex(0xFFD040);
        k.Glow(Shape.Cone, -1, new Vector3(0, 0, 0.35f), new Vector3(0.5f, 0.7f, 0.5f), gold, ModelKit.AlongZ);
        k.Glow(Shape.Cone, -1, new Vector3(0, 0, -0.35f), new Vector3(0.5f, 0.7f, 0.5f), gold, ModelKit.Rot(-90, 0, 0));
        return k.Build();
    });

    internal static void Install(SceneContext scene, MissionHud hud, int level)
    {
        var card = BuildCard(hud.IngamePanel);
        card.SetActive(!controls_card.Seen);
        if (level < 1 || level > LastTutorialLevel) return;

        var tutObj = scene.Add("tut_manager", Tags.TutManager);
        var tut = tutObj.AddScript(new tut_manager { enemy_hint_obj = scene.Engine.Templates.Get(Hint) });

        var controls = new SceneObject("tutorial_controls");
        controls.SetParent(hud.IngamePanel, false);
        var hint = Button(controls, "hint_btn", "HINT", null, UiAnchor.Left, new Vector2(30, -60), new Vector2(150, 62), Amber).Termed("Tutorial/Hint");
        KeyCap(hint.Obj, "hint_key", Stored.GameAction.Hint);
        controls.AddScript(new hint_key { tut = tut });
        var close = RoundButton(controls, "hint_close_btn", "close", UiAnchor.Left, new Vector2(190, -60), 52, Slate, 0.5f);
        hint.OnClick.AddMessage(tutObj, "send_hint_effect");
        close.OnClick.AddMessage(tutObj, "stop_help");
        close.OnClick.Add(() => controls.SetActive(false));
    }

    private static SceneObject BuildCard(SceneObject ingame)
    {
        var box = UiPanel.Create(ingame, "controls_card", UiAnchor.Top, new Vector2(0, 104), new Vector2(700, 150),
            Colour.Hex(0x1B242E).WithAlpha(0.88f), Colour.Hex(0x111820).WithAlpha(0.88f), Gold, 16f).Obj;
        var text = Label(box, "controls_card_text", "", UiAnchor.Top, new Vector2(0, 10), new Vector2(660, 104), 21, colour: Cream, bold: false);
        text.Wrap = true;
        Label(box, "controls_card_hint", "Press any key or button to close", UiAnchor.Bottom, new Vector2(0, -8), new Vector2(660, 26), 17, colour: Muted, bold: false).Termed("Tutorial/CardClose");
        box.AddScript(new controls_card { text = text });
        DifficultyStrip(box);
        return box;
    }

    /// <summary>Under the card, the difficulty to play at, to pick before the first shot (a press there leaves the card up).</summary>
    private static void DifficultyStrip(SceneObject card)
    {
        var strip = UiPanel.Create(card, "controls_card_difficulty", UiAnchor.Bottom, new Vector2(0, 64), new Vector2(560, 56),
            Colour.Hex(0x1B242E).WithAlpha(0.88f), Colour.Hex(0x111820).WithAlpha(0.88f), Gold, 14f).Obj;
        Label(strip, "controls_card_difficulty_label", "Difficulty", UiAnchor.TopLeft, new Vector2(14, 6), new Vector2(170, 44), 20, TextAlign.MiddleLeft, Cream, bold: false)
            .Termed("Tutorial/CardDifficulty").BestFit = true;
        DifficultyButtons.Build(strip, new Vector2(190, 8), new Vector2(116, 40), 10);
    }
}
