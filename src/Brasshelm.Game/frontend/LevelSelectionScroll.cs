using System.Collections;
using System.Numerics;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Frontend;

public enum selectType { HORIZONTAL = 0, VERTICAL = 1 }

/// <summary>
/// Scrolls the level list over <see cref="frames"/> frames so that the newest open level comes to
/// <see cref="Com1"/>; puts the list back when the panel closes. Positions are the list's anchored
/// position on the reference screen (y down): a vertical list moves up, to negative y, to bring later rows in.
/// </summary>
public class LevelSelectionScroll : Script
{
    public selectType Scroll_Type;
    public float frames = 20f;
    public SceneObject? Com1;
    public SceneObject? panel;
    public Vector2 OriginalPos_PanelObj;
    public List<SceneObject?> Levels_Unlocked = new();
    public int UnLocked_Level;
    public bool start;
    public float distance;
    public Vector2 InitalPos, DestPos;
    public float time_Fac = 0.1f;

    private UiRect? PanelRect => panel?.GetScript<UiRect>();

    protected override void OnEnable() => StartRoutine(Begin());

    protected override void OnDisable()
    {
        start = false;
        if (PanelRect is { } r) r.AnchoredPosition = OriginalPos_PanelObj;
    }

    /// <summary>The list's drag event: a drag stops a running scroll.</summary>
    public void StartDrag() => start = false;

    private IEnumerator Begin()
    {
        yield return null;
        var list = PanelRect;
        if (list == null) yield break;
        time_Fac = 1f / frames;
        OriginalPos_PanelObj = list.AnchoredPosition;
        var locking = GetScriptInParent<level_selection_locking>();
        if (locking != null) Levels_Unlocked = locking.unlocked_levels;
        UnLocked_Level = Prefs.GetInt(StoredKeys.levels_unlocked);
        if (UnLocked_Level > mission_sel_locking.levels_in_mission) UnLocked_Level = 1;
        var target = mission_sel_locking.At(Levels_Unlocked, UnLocked_Level)?.GetScript<UiRect>();
        var com = Com1?.GetScript<UiRect>();
        if (target == null || com == null) yield break;
        Vector2 a = com.ScreenRect.Center, b = target.ScreenRect.Center;
        distance = Scroll_Type == selectType.HORIZONTAL ? MathF.Abs(a.X - b.X) : MathF.Abs(a.Y - b.Y);
        // the rectangle's screen scale turns screen pixels back into the list's own units
        float scale = list.ParentScale.X > 0 ? list.ParentScale.X : 1f;
        distance /= scale;
        InitalPos = list.AnchoredPosition;
        DestPos = Scroll_Type == selectType.HORIZONTAL ? InitalPos - new Vector2(distance, 0) : InitalPos - new Vector2(0, distance);
        start = true;
    }

    protected override void Update()
    {
        if (!start) return;
        var list = PanelRect;
        if (list == null) { start = false; return; }
        // a step of 1 / frames summed in floats overshoots 1 on the last frame; that frame still lands on the end
        if (time_Fac <= 1f + 1e-4f)
        {
            list.AnchoredPosition = Vector2.Lerp(InitalPos, DestPos, Math.Min(time_Fac, 1f));
            time_Fac += 1f / frames;
        }
        else start = false;
    }
}
