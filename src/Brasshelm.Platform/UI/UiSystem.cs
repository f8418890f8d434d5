using System.Numerics;
using Brasshelm.Platform.Input;

namespace Brasshelm.Platform.UI;

/// <summary>A graphic to draw, in draw order, with its screen rectangle and the clip it is drawn inside.</summary>
public readonly record struct UiDrawItem(UiGraphic Graphic, Rect2D Rect, Rect2D Clip, int SortOrder);

/// <summary>
/// Hit testing and widget input, right after input is sampled (step 4 of the frame, before any
/// script's per-frame step), on real time so menus work while the game is paused.
/// <para>
/// A touch that comes down picks the topmost widget under it: canvases by sort order, then within a
/// canvas the later sibling over the earlier and a child over its parent. Only widgets that catch
/// touches count (selectables, scroll lists, graphics marked <see cref="UiGraphic.RaycastTarget"/>);
/// anything else lets the touch through to the game. One touch at a time works the widgets: the first
/// that comes down on one, until it is lifted. A touch that came down on no widget is the game's.
/// </para>
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    /// <summary>Reference pixels a finger must travel before a press on a button in a scroll list becomes a scroll.</summary>
    public const float DragThreshold = 10f;

    private readonly Engine _engine;
    private readonly InputSystem _input;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    // Room for a screen's widgets: one shown again registers without growing it.
    private readonly List<UiSelectable> _selectables = new(128);
    private readonly List<UiScrollList> _scrolls = new();
    private readonly HashSet<int> _startedOnUi = new();
    private readonly List<int> _drop = new();

    private int? _finger;
    private UiSelectable? _pressed;
    private UiScrollList? _dragScroll;
    private bool _dragging;
    private Vector2 _pressStart;
    private UiSelectable? _hovered;

    private UiSystem(Engine engine, InputSystem input)
    {
        _engine = engine;
        _input = input;
    }

    /// <summary>The engine's UI system, made on first use, after the input system so it runs after it.</summary>
    public static UiSystem Of(Engine engine)
    {
        var s = engine.GetSystem<UiSystem>();
        if (s != null) return s;
        var input = InputSystem.Of(engine);
        return engine.AddSystem(new UiSystem(engine, input));
    }

    // ---- queries for the game ----

    /// <summary>Whether a widget that catches touches lies under the point (reference coordinates).</summary>
    public bool IsPointerOverUi(Vector2 point) => HitObject(point) != null;

    /// <summary>Whether the touch of that finger came down on a widget (so the aim ignores it).</summary>
    public bool TouchStartedOnUi(int fingerId) => _startedOnUi.Contains(fingerId);

    /// <summary>The topmost widget that catches touches at the point, or null.</summary>
    public UiWidget? WidgetAt(Vector2 point)
    {
        var o = HitObject(point);
        if (o == null) return null;
        var scripts = o.Scripts;
        for (int i = 0; i < scripts.Count; i++)
            if (scripts[i] is UiWidget w && Catches(w)) return w;
        return null;
    }

    /// <summary>The selectable held by the widget touch now, if any.</summary>
    public UiSelectable? Pressed => _pressed;

    /// <summary>
    /// After any button's (or toggle's) click has run its own handlers: one place for what every
    /// click should do, such as the interface's click sound.
    /// </summary>
    public event Action<UiSelectable>? Clicked;

    internal void RaiseClicked(UiSelectable s) => Clicked?.Invoke(s);

    // ---- registration by the widgets ----

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);
    internal void Register(UiSelectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }
    internal void Unregister(UiSelectable s)
    {
        _selectables.Remove(s);
        if (_pressed == s) _pressed = null;
        if (_hovered == s) _hovered = null;
    }
    internal void Register(UiScrollList s) { if (!_scrolls.Contains(s)) _scrolls.Add(s); }
    internal void Unregister(UiScrollList s)
    {
        _scrolls.Remove(s);
        if (_dragScroll == s) { _dragScroll = null; _dragging = false; }
    }

    // ---- the frame ----

    void IEngineSystem.SampleInput()
    {
        _input.EnsureSampled();
        var touches = _input.Touches;

        // a finger's "started on UI" lasts through its ended frame
        _drop.Clear();
        foreach (int id in _startedOnUi)
            if (!_input.TryGetTouch(id, out _)) _drop.Add(id);
        foreach (int id in _drop) _startedOnUi.Remove(id);

        if (_finger is int f && !_input.TryGetTouch(f, out _)) EndPress(Vector2.Zero, canceled: true);
        if (_pressed != null && !_pressed.CanInteract) { _pressed.EndPress(_pressStart, false, true); _pressed = null; }
        if (_dragScroll != null && !_dragScroll.IsActiveAndEnabled) { _dragScroll.EndDrag(); _dragScroll = null; _dragging = false; }

        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Began)
            {
                var hit = HitObject(t.Position);
                if (hit == null) continue;
                _startedOnUi.Add(t.FingerId);
                if (_finger == null) BeginPress(t, hit);
            }
            else if (t.FingerId == _finger)
            {
                if (t.IsDown) MovePress(t.Position);
                else EndPress(t.Position, t.Phase == TouchPhase.Canceled);
            }
        }

        UpdateHover();
        Wheel();

        // by index, without copies: handlers may change the lists, and this runs every frame
        float dt = _engine.Time.UnscaledDeltaTime;
        for (int i = 0; i < _scrolls.Count; i++)
            if (_scrolls[i].IsActiveAndEnabled) _scrolls[i].Step(dt);
        for (int i = 0; i < _selectables.Count; i++) _selectables[i].ApplyTint();
    }

    void IEngineSystem.SceneCleared()
    {
        _finger = null;
        _pressed = null;
        _dragScroll = null;
        _dragging = false;
        _hovered = null;
    }

    private void BeginPress(Touch t, SceneObject hit)
    {
        _finger = t.FingerId;
        _pressStart = t.Position;
        _dragging = false;
        var sel = SelectableFrom(hit);
        _dragScroll = ScrollFrom(sel?.Obj ?? hit);
        if (sel != null)
        {
            if (sel.KeepsDrag) _dragScroll = null;
            // A non-interactable widget keeps the touch to itself: nothing under it reacts.
            if (sel.CanInteract) { _pressed = sel; sel.BeginPress(t.Position); }
        }
    }

    private void MovePress(Vector2 p)
    {
        if (_dragScroll != null && !_dragging && Vector2.Distance(p, _pressStart) > DragThreshold && _dragScroll.CanScroll)
        {
            // the finger is scrolling the list: the button under it lets go without a click
            if (_pressed != null) { _pressed.EndPress(p, false, true); _pressed = null; }
            _dragging = true;
            _dragScroll.BeginDrag(_pressStart);
        }
        if (_dragging) _dragScroll?.Drag(p);
        if (_pressed != null) _pressed.MovePress(p, SelectableFrom(HitObject(p)) == _pressed);
    }

    private void EndPress(Vector2 p, bool canceled)
    {
        var pressed = _pressed;
        _pressed = null;
        if (pressed != null)
        {
            bool over = !canceled && SelectableFrom(HitObject(p)) == pressed;
            pressed.EndPress(p, over, canceled);
        }
        if (_dragging) _dragScroll?.EndDrag();
        _dragScroll = null;
        _dragging = false;
        _finger = null;
    }

    private void UpdateHover()
    {
        UiSelectable? now = null;
        if (_input.HasMouse && _finger == null && _input.Focused && !_input.GetMouseButton(0))
        {
            var h = SelectableFrom(HitObject(_input.MousePosition));
            if (h != null && h.CanInteract) now = h;
        }
        if (now == _hovered) return;
        if (_hovered != null) _hovered.IsHovered = false;
        _hovered = now;
        if (now != null) now.IsHovered = true;
    }

    private void Wheel()
    {
        float w = _input.MouseWheel;
        if (w == 0) return;
        var over = _input.HasMouse ? HitObject(_input.MousePosition) : null;
        var list = over != null ? ScrollFrom(over) : null;
        if (list != null && list.CanScroll) { list.Scroll(w); return; }
        for (int i = 0; i < _selectables.Count; i++)
            if (_selectables[i] is UiSlider { WheelTarget: true } slider && slider.CanInteract) slider.Nudge(w);
    }

    // ---- hit testing ----

    private static bool Catches(UiWidget w) => !w.IsDestroyed && w.Enabled && w.BlocksPointer;

    private static bool CatchesAny(SceneObject o)
    {
        var scripts = o.Scripts;
        for (int i = 0; i < scripts.Count; i++)
            if (scripts[i] is UiWidget w && Catches(w)) return true;
        return false;
    }

    private static UiSelectable? SelectableFrom(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            var scripts = o.Scripts;
            for (int i = 0; i < scripts.Count; i++)
                if (scripts[i] is UiSelectable sel && !sel.IsDestroyed && sel.Enabled) return sel;
            if (UiRect.IsRootCanvas(o)) return null;
        }
        return null;
    }

    private static UiScrollList? ScrollFrom(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            var scripts = o.Scripts;
            for (int i = 0; i < scripts.Count; i++)
                if (scripts[i] is UiScrollList l && !l.IsDestroyed && l.Enabled) return l;
            if (UiRect.IsRootCanvas(o)) return null;
        }
        return null;
    }

    private List<Canvas> SortedRoots()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && c.IsRoot) _sorted.Add(c);
        // a handful of canvases, nearly always in order already: an insertion sort, which allocates nothing
        for (int i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _sorted[j])) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = c;
        }
        return _sorted;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.CreationOrder < b.CreationOrder;

    /// <summary>The topmost object under the point that has a widget catching touches.</summary>
    internal SceneObject? HitObject(Vector2 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return null;
        var roots = SortedRoots();
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var hit = HitIn(roots[i].Obj, Rect2D.Screen, UiMap.Identity, Rect2D.Screen, p, true);
            if (hit != null) return hit;
        }
        return null;
    }

    private static SceneObject? HitIn(SceneObject o, Rect2D parentLayout, UiMap parentMap, Rect2D clip, Vector2 p, bool root)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return null;
        var r = o.GetScript<UiRect>();
        Rect2D layout;
        UiMap map;
        if (root) { layout = Rect2D.Screen; map = UiMap.Identity; }
        else if (r != null) r.Layout(parentLayout, parentMap, out layout, out map);
        else { layout = parentLayout; map = parentMap; }
        Rect2D screen = map.Apply(layout);
        Rect2D childClip = r != null && r.ClipsChildren ? clip.Intersect(screen) : clip;
        var children = o.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var h = HitIn(children[i], layout, map, childClip, p, false);
            if (h != null) return h;
        }
        if ((r != null || root) && clip.Contains(p) && screen.Contains(p) && CatchesAny(o)) return o;
        return null;
    }

    // ---- drawing order, for the renderer ----

    /// <summary>Every enabled graphic on an active object, in the order to draw them (first is at the back).</summary>
    public void CollectDrawList(List<UiDrawItem> into)
    {
        into.Clear();
        foreach (var c in SortedRoots())
            Collect(c.Obj, Rect2D.Screen, UiMap.Identity, Rect2D.Screen, true, c.SortOrder, into);
    }

    private static void Collect(SceneObject o, Rect2D parentLayout, UiMap parentMap, Rect2D clip, bool root, int sort, List<UiDrawItem> into)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var r = o.GetScript<UiRect>();
        Rect2D layout;
        UiMap map;
        if (root) { layout = Rect2D.Screen; map = UiMap.Identity; }
        else if (r != null) r.Layout(parentLayout, parentMap, out layout, out map);
        else { layout = parentLayout; map = parentMap; }
        Rect2D screen = map.Apply(layout);
        var scripts = o.Scripts;
        for (int i = 0; i < scripts.Count; i++)
            if (scripts[i] is UiGraphic g && !g.IsDestroyed && g.Enabled && (r != null || root))
                into.Add(new UiDrawItem(g, screen, clip, sort));
        Rect2D childClip = r != null && r.ClipsChildren ? clip.Intersect(screen) : clip;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], layout, map, childClip, false, sort, into);
    }
}
