using System.Numerics;
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Text;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Scenes.Kit.HudKit;

namespace Brasshelm.Game.Scenes.Hud;

/// <summary>The result panels' small line naming the difficulty the mission was played at ("Difficulty: Recruit").</summary>
public static class ResultDifficulty
{
    public const string Term = "Success/Difficulty", English = "Difficulty: {0}";

    public static UiText Build(SceneObject parent, Vector2 anchor, Vector2 position, float width)
    {
        var line = Label(parent, "result_difficulty", English, anchor, position, new Vector2(width, 22), 17, colour: Muted, bold: false);
        FormattedText.On(line, Term, English, static () => new object[] { Name(PlayerSettings.Difficulty) });
        return line;
    }

    /// <summary>The difficulty's name in the interface language.</summary>
    public static string Name(Difficulty d) => Localizer.Of(Engine.Current).Translate(Difficulties.Term(d), Difficulties.English(d));
}
