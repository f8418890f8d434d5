using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Frontend;

/// <summary>
/// End stops of a horizontal row of buttons: a row dragged past its first or last button is pulled
/// back; in between it stays where the player left it. Also tracks the button nearest the centre.
/// </summary>
public class ScrollRectSnap_CS : Script
{
    /// <summary>The moving row.</summary>
    public SceneObject? panel;
    public List<SceneObject?> bttn = new();
    public SceneObject? center;
    public float[] distance = [];
    public bool dragging;
    public int minButtonNum;

    /// <summary>The axis the row moves along: 0 for x, 1 for y.</summary>
    protected virtual int Axis => 0;

    public void StartDrag() => dragging = true;
    public void EndDrag() => dragging = false;

    protected override void Update()
    {
        var row = panel?.GetScript<UiRect>();
        if (row == null || bttn.Count == 0) return;
        Nearest();
        if (dragging) return;
        float at = Along(row.AnchoredPosition);
        float first = -Along(RectOf(bttn[0])), last = -Along(RectOf(bttn[^1]));
        float? target = at > first ? first : at < last ? last : null;
        if (target is not float t) return;
        float k = Clock.TimeScale < 0.1f ? 0.2f : Math.Clamp(Clock.DeltaTime * 10f, 0f, 1f);
        float next = at + (t - at) * k;
        row.AnchoredPosition = Axis == 0 ? row.AnchoredPosition with { X = next } : row.AnchoredPosition with { Y = next };
    }

    private void Nearest()
    {
        var c = center?.GetScript<UiRect>();
        if (c == null) return;
        if (distance.Length != bttn.Count) distance = new float[bttn.Count];
        Vector2 centre = c.ScreenRect.Center;
        float best = float.MaxValue;
        for (int i = 0; i < bttn.Count; i++)
        {
            var r = bttn[i]?.GetScript<UiRect>();
            distance[i] = r == null ? float.MaxValue : MathF.Abs(Along(r.ScreenRect.Center) - Along(centre));
            if (distance[i] < best) { best = distance[i]; minButtonNum = i; }
        }
    }

    private float Along(Vector2 v) => Axis == 0 ? v.X : v.Y;

    private static Vector2 RectOf(SceneObject? o) => o?.GetScript<UiRect>()?.AnchoredPosition ?? Vector2.Zero;
}
