using Brasshelm.Platform;
using Brasshelm.Platform.Text;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Frontend;

/// <summary>
/// A label whose term has places ({0}, {1}…) filled by the code, such as a star caption with its
/// health figure or the controls card with the bound keys. Redrawn in the interface language on
/// every frame it is shown, so a changed language or key binding shows at once.
/// </summary>
public sealed class FormattedText : Script
{
    public UiText? text;
    public string Term = "";
    /// <summary>The English pattern, shown when the term is missing from the current language.</summary>
    public string English = "";
    public Func<object[]> Args = static () => Array.Empty<object>();

    protected override void OnEnable() => Redraw();

    protected override void Update() => Redraw();

    public void Redraw()
    {
        if (text == null) return;
        var l = Localizer.Of(Engine);
        text.Text = l.Format(Term, English, Args());
        text.RightToLeft = l.RightToLeft;
    }

    /// <summary>Puts a formatted term on a label.</summary>
    public static FormattedText On(UiText label, string term, string english, Func<object[]> args)
    {
        label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, english, args());
        label.BestFit = true;
        return label.Obj.AddScript(new FormattedText { text = label, Term = term, English = english, Args = args });
    }
}
