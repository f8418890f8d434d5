using System.Numerics;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.Text;

namespace Brasshelm.Platform.UI;

public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A label in its rectangle. The renderer lays the glyphs out; this holds what to show and how.</summary>
public sealed class UiText : UiGraphic
{
    private string _text = "";
    private string? _term;

    public string Text { get => _text; set => _text = value ?? ""; }
    /// <summary>
    /// The localization term of this label (for example "MainMenu/Play"), or null for text that is
    /// not translated (numbers, names). The localization layer redraws <see cref="Text"/> from it in
    /// the interface language; <see cref="Text"/> holds the English text until then.
    /// </summary>
    public string? Term
    {
        get => _term;
        set
        {
            _term = value;
            if (value != null && Obj is { IsLive: true }) Localizer.Of(Engine).Apply(this);
        }
    }
    /// <summary>Height of a line in reference pixels.</summary>
    public float FontSize { get; set; } = 24f;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    /// <summary>Breaks lines at the rectangle's width; otherwise lines run on.</summary>
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }
    /// <summary>A dark rim around the glyphs, for text over the 3D view.</summary>
    public bool Outline { get; set; }
    public Colour OutlineColour { get; set; } = new(0, 0, 0, 0.75f);
    public bool Shadow { get; set; }
    public Vector2 ShadowOffset { get; set; } = new(2, 2);
    public Colour ShadowColour { get; set; } = new(0, 0, 0, 0.5f);
    /// <summary>Text that is read right to left (Arabic): already shaped, laid out from the right.</summary>
    public bool RightToLeft { get; set; }
    /// <summary>A mirrored layout turned this text's alignment while it had no term (see <see cref="UiMirror"/>).</summary>
    internal bool AlignmentMirrored { get; set; }
    public float LineSpacing { get; set; } = 1f;
    /// <summary>
    /// Drawn smaller when the text does not fit its rectangle at <see cref="FontSize"/>, down to
    /// <see cref="MinFitShare"/> of it. Texts with a <see cref="Term"/> always fit this way (a
    /// translation may run longer than the English the box was sized for).
    /// </summary>
    public bool BestFit { get; set; }
    public float MinFitShare { get; set; } = 0.6f;

    /// <summary>A termed text is drawn in the interface language whenever it is shown.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (_term != null) Localizer.Of(Engine).Apply(this);
    }

    /// <summary>Horizontal and vertical placement as 0 (left/top), 0.5 or 1 (right/bottom).</summary>
    public Vector2 AlignmentFactor => new((int)Alignment % 3 * 0.5f, (int)Alignment / 3 * 0.5f);
}
