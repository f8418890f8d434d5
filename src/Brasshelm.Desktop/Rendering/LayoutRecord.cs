using System.Globalization;
using System.Numerics;
using System.Text;
using Brasshelm.Platform;
using Brasshelm.Platform.Text;
using Brasshelm.Platform.UI;

namespace Brasshelm.Desktop.Rendering;

/// <summary>
/// The layout tests' hook: with <see cref="EnvironmentSwitch"/> naming a file, the run writes there
/// the texts of every frame that drew them otherwise than the frame before (their panel, object, term,
/// box, the extent of their lines and their clip, and whether a scale was on them, as a pop-in or a
/// hovered button makes), and at the end every term the interface language lacked. One line a
/// record, fields split by tabs: <c>frame n</c>; <c>text panel path term box extent clip scaled
/// shown</c>, each rectangle as x,y,w,h; <c>fallback term language</c>.
/// </summary>
internal sealed class LayoutRecord
{
    public const string EnvironmentSwitch = "BRASSHELM_LAYOUT_RECORD";

    public static string? Path => Environment.GetEnvironmentVariable(EnvironmentSwitch) is { Length: > 0 } p ? p : null;

    private readonly StringBuilder _all = new(), _frame = new();
    private string _last = "";

    /// <summary>Takes a frame's texts; a frame that drew them as the one before adds nothing.</summary>
    public void Frame(int number, IReadOnlyList<UiRenderer.TextRecord> texts)
    {
        _frame.Clear();
        foreach (var r in texts)
        {
            bool scaled = r.Text.Rect.ParentScale != Vector2.One || r.Text.Obj.LocalScale != Vector3.One;
            _frame.Append("text\t").Append(PanelOf(r.Text.Obj)).Append('\t').Append(PathOf(r.Text.Obj)).Append('\t').Append(r.Text.Term ?? "")
                .Append('\t').Append(Rect(r.Box)).Append('\t').Append(Rect(r.Extent)).Append('\t').Append(Rect(r.Clip))
                .Append('\t').Append(scaled ? "scaled" : "at rest")
                .Append('\t').Append(r.Text.Text.Replace('\t', ' ').Replace("\n", "\\n")).Append('\n');
        }
        string frame = _frame.ToString();
        if (frame == _last) return;
        _last = frame;
        _all.Append("frame\t").Append(number.ToString(CultureInfo.InvariantCulture)).Append('\n').Append(frame);
    }

    public void Write(string path, Localizer languages)
    {
        foreach (var (term, code) in languages.FellBack) _all.Append("fallback\t").Append(term).Append('\t').Append(code).Append('\n');
        try { File.WriteAllText(path, _all.ToString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"layout record: could not write {path}: {e.Message}"); }
    }

    private static string Rect(Rect2D r) => string.Create(CultureInfo.InvariantCulture, $"{r.X:0.#},{r.Y:0.#},{r.Width:0.#},{r.Height:0.#}");

    /// <summary>The canvas and the panel under it ("menu_canvas/mstore"): texts of different panels may lie over each other.</summary>
    private static string PanelOf(SceneObject o)
    {
        var at = o;
        while (at.Parent is { } p && p.GetScript<Canvas>() is not { IsRoot: true }) at = p;
        return at.Parent is { } canvas ? canvas.Name + "/" + at.Name : at.Name;
    }

    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var at = o; at != null && at.GetScript<Canvas>() is not { IsRoot: true }; at = at.Parent) names.Add(at.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
