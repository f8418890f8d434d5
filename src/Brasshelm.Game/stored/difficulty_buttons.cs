using Brasshelm.Platform;
using Brasshelm.Platform.Text;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Stored;

/// <summary>
/// One button a difficulty, in the order of <see cref="Difficulties.All"/>: the chosen one shows the gold
/// plate behind it, a click on any stores it at once. Redrawn on every frame it is shown, so a choice made
/// elsewhere (the settings, the first mission's card) shows; an optional line says what the chosen one does.
/// </summary>
public sealed class difficulty_buttons : Script
{
    public readonly List<UiButton> buttons = new();
    public readonly List<SceneObject> marks = new();
    public UiText? about;

    /// <summary>The line under the buttons for each difficulty, term and English.</summary>
    public static (string Term, string English) About(Difficulty d) => d switch
    {
        Difficulty.Recruit => ("Settings/DifficultyRecruit", "Enemy fire does less damage and spreads wider"),
        Difficulty.Veteran => ("Settings/DifficultyVeteran", "Enemy fire does more damage and gathers tighter"),
        _ => ("Settings/DifficultyRegular", "Enemy fire as the game is tuned"),
    };

    public void choose(Difficulty d)
    {
        PlayerSettings.Difficulty = d;
        refresh();
    }

    /// <summary>Whether a pressed widget is one of these buttons (a press there is a choice, nothing else).</summary>
    public bool holds(UiSelectable? pressed) => pressed is UiButton b && buttons.Contains(b);

    protected override void OnEnable() => refresh();

    protected override void Update() => refresh();

    public void refresh()
    {
        var chosen = PlayerSettings.Difficulty;
        for (int i = 0; i < marks.Count; i++)
        {
            bool on = i == (int)chosen;
            if (marks[i].ActiveSelf != on) marks[i].SetActive(on);
        }
        if (about == null) return;
        var (term, english) = About(chosen);
        if (about.Term != term) Localizer.Of(Engine).SetSource(about, term, english);
    }
}
