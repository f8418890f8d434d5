using System.Numerics;
using Brasshelm.Game.Frontend;
using Brasshelm.Platform;
using Brasshelm.Platform.Text;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Scenes.Kit.HudKit;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>
/// The language panel: one button per language in two columns, each in its own name, the chosen one
/// marked; a press switches every text at once. OK (Enter) and Back (Escape) close the panel through
/// the main menu's <c>language_has_been_changed</c>.
/// </summary>
internal static class LanguagePanel
{

    public static void Build(SceneObject panel)
    {
        var box = MenuKit.Window(panel, "Languages/Title", "LANGUAGE", new Vector2(780, 700), 0.5f);
        MenuKit.Text(box, "choose", "Languages/Choose", "Choose the language of the game", UiAnchor.Top, new Vector2(0, 108), new Vector2(660, 40), 26, colour: Muted, bold: false);

        var script = box.AddScript(new language_buttons());
        var languages = Localizer.Of(Engine.Current).Languages;
        for (int i = 0; i < languages.Count; i++)
        {
            var lang = languages[i];
            int col = i % 2, row = i / 2;
            var b = Button(box, $"lang_{lang.Code}", lang.NativeName, null, UiAnchor.Top, new Vector2(col == 0 ? -175 : 175, 162 + row * 92), new Vector2(330, 76), Steel);
            MenuKit.Press(b);
            if (b.Obj.FindChild(b.Obj.Name + "_label")?.GetScript<UiText>() is { } label) label.RightToLeft = lang.RightToLeft;
            var mark = Ui.Icon(b.Obj, "chosen", "star", UiAnchor.Left, new Vector2(30, 0), 40).Obj;
            string code = lang.Code;
            b.OnClick.Add(() => script.choose(code));
            script.buttons.Add((code, b, mark));
        }

        // OK (Enter) and the header's Back (Escape) both close the panel
        MenuKit.BigButton(box, MenuKit.MainName, "Common/Ok", "OK", null, UiAnchor.Bottom, new Vector2(0, -30), new Vector2(260, 80), Green,
            () => MenuMessages.Send("language_has_been_changed"));
        MenuKit.BackButton(box, () => MenuMessages.Send("language_has_been_changed"));
    }
}
