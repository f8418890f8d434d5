using System.Globalization;
using System.Text;
using Brasshelm.Platform;
using Brasshelm.Platform.Text;
using Brasshelm.Platform.UI;

namespace Brasshelm.Desktop.Rendering;

/// <summary>
/// The layout tests' hook: with <see cref="EnvironmentSwitch"/> naming a file, the run's last frame
/// writes there every text it drew (its panel, object, term, box, the extent of its lines and its
/// clip) and every term the interface language lacked. One line a record, fields split by tabs:
/// <c>text panel path term box extent clip shown</c>, each rectangle as x,y,w,h;
/// <c>fallback term language</c>.
/// </summary>
internal static class LayoutRecord
{
    public const string EnvironmentSwitch = "BRASSHELM_LAYOUT_RECORD";

    public static string? Path => Environment.GetEnvironmentVariable(EnvironmentSwitch) is { Length: > 0 } p ? p : null;

    public static void Write(string path, IReadOnlyList<UiRenderer.TextRecord> texts, Localizer languages)
    {
        var sb = new StringBuilder();
        foreach (var r in texts)
            sb.Append("text\t").Append(PanelOf(r.Text.Obj)).Append('\t').Append(PathOf(r.Text.Obj)).Append('\t').Append(r.Text.Term ?? "")
                .Append('\t').Append(Rect(r.Box)).Append('\t').Append(Rect(r.Extent)).Append('\t').Append(Rect(r.Clip))
                .Append('\t').Append(r.Text.Text.Replace('\t', ' ').Replace("\n", "\\n")).Append('\n');
        foreach (var (term, code) in languages.FellBack) sb.Append("fallback\t").Append(term).Append('\t').Append(code).Append('\n');
        try { File.WriteAllText(path, sb.ToString()); }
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
