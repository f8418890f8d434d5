using System.Numerics;
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Scenes.Hud;
using Brasshelm.Platform;
using Brasshelm.Platform.Text;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Scenes.Hud.HudKit;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>
/// The language panel: one button per language in two columns, each in its own name, the chosen one
/// marked; a press switches every text at once. OK closes the panel through the main menu's
/// <c>language_has_been_changed</c>.
/// </summary>
internal static class LanguagePanel
{
    /// <summary>Names of the buttons the menu's Enter and Escape press.</summary>
    public const string MainButton = "main_btn", BackButton = "back_btn";

    public static void Build(SceneObject panel)
    {
        Veil(panel, 0.5f);
        var box = Panel(panel, "language_box", new Vector2(0, 0), new Vector2(760, 660)).Obj;
        Title(box, "LANGUAGE", 20, 48).Termed("Languages/Title");
        Label(box, "choose", "Choose the language of the game", UiAnchor.Top, new Vector2(0, 90), new Vector2(640, 40), 26, colour: Muted, bold: false).Termed("Languages/Choose");

        var script = box.AddScript(new language_buttons());
        var languages = Localizer.Of(Engine.Current).Languages;
        for (int i = 0; i < languages.Count; i++)
        {
            var lang = languages[i];
            int col = i % 2, row = i / 2;
            var b = Button(box, $"lang_{lang.Code}", lang.NativeName, null, UiAnchor.Top, new Vector2(col == 0 ? -170 : 170, 150 + row * 92), new Vector2(320, 76), Steel);
            if (b.Obj.FindChild(b.Obj.Name + "_label")?.GetScript<UiText>() is { } label) label.RightToLeft = lang.RightToLeft;
            var mark = Ui.Icon(b.Obj, "chosen", "star", UiAnchor.Left, new Vector2(30, 0), 40).Obj;
            string code = lang.Code;
            b.OnClick.Add(() => script.choose(code));
            script.buttons.Add((code, b, mark));
        }

        // OK (Enter) and the round Back (Escape) both close the panel
        var ok = Button(box, MainButton, "OK", null, UiAnchor.Bottom, new Vector2(0, -28), new Vector2(260, 76), Green).Termed("Common/Ok");
        ok.OnClick.Add(() => MenuMessages.Send("language_has_been_changed"));
        var back = RoundButton(box, BackButton, "back", UiAnchor.TopLeft, new Vector2(22, 18), 72, Slate, 0.56f);
        back.OnClick.Add(() => MenuMessages.Send("language_has_been_changed"));
    }
}
