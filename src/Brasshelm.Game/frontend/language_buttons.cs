using Brasshelm.Platform;
using Brasshelm.Platform.Text;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Frontend;

/// <summary>
/// The language panel's buttons, one per language, each labelled with the language's own name. A press
/// makes that language the interface language at once (stored, every text redrawn), reloads the game's
/// own table, and marks the chosen button.
/// </summary>
public class language_buttons : Script
{
    public readonly List<(string Code, UiButton Button, SceneObject Mark)> buttons = new();

    protected override void OnEnable() => mark();

    public void choose(string code)
    {
        if (!Localizer.Of(Engine).Select(code)) return;
        Language_Changer_Manager.Instance?.language_has_been_changed();
        mark();
    }

    private void mark()
    {
        string current = Localizer.Of(Engine).Current?.Code ?? "";
        foreach (var (code, _, markObj) in buttons) markObj.SetActive(code == current);
    }
}
