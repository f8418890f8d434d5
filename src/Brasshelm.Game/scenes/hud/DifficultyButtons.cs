using System.Numerics;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Scenes.Kit.HudKit;

namespace Brasshelm.Game.Scenes.Hud;

/// <summary>Builds the row of difficulty buttons (Recruit, Regular, Veteran) that the settings and the first mission's card share.</summary>
public static class DifficultyButtons
{
    /// <summary>
    /// Three buttons side by side, the first with its left edge at <paramref name="position"/> from the
    /// top left of <paramref name="parent"/>, each named "difficulty_" + its stored word.
    /// </summary>
    public static difficulty_buttons Build(SceneObject parent, Vector2 position, Vector2 buttonSize, float gap)
    {
        var row = parent.AddScript(new difficulty_buttons());
        foreach (var d in Difficulties.All)
        {
            string name = "difficulty_" + Difficulties.Word(d);
            var at = position + new Vector2((int)d * (buttonSize.X + gap), 0);
            // A gold plate behind the button, showing round it, marks the chosen one.
            var mark = Ui.Image(parent, name + "_mark", UiAnchor.TopLeft, at - new Vector2(4, 4), buttonSize + new Vector2(8, 8),
                Icons.Panel((int)buttonSize.X + 8, (int)buttonSize.Y + 8, 12f, Gold, Gold, Gold, 1f));
            var b = Button(parent, name, Difficulties.English(d), null, UiAnchor.TopLeft, at, buttonSize, Slate).Termed(Difficulties.Term(d));
            b.OnClick.Add(() => row.choose(d));
            row.buttons.Add(b);
            row.marks.Add(mark.Obj);
        }
        return row;
    }
}
