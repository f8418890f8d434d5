using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.UI;

namespace Brasshelm.Benchmarks;

/// <summary>
/// Widget input and layout on a busy screen: three canvases, 12 panels of 25 buttons each (300
/// buttons, 600 graphics), a scroll list; the mouse held on a button deep in the last panel.
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    private Engine _engine = null!;
    private ScriptedInput _input = null!;
    private UiSystem _ui = null!;
    private readonly List<UiDrawItem> _items = new();
    private Vector2 _point;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Brasshelm.Game.Looks.GameIcons.Register();
        _engine = new Engine(new SeededRandom(1));
        _input = ScriptedInput.AttachTo(_engine);
        for (int c = 0; c < 3; c++)
        {
            var canvas = _engine.Add(Ui.Canvas($"canvas{c}", c));
            for (int p = 0; p < 4; p++)
            {
                var panel = UiPanel.Create(canvas, $"panel{c}_{p}", UiAnchor.TopLeft, new Vector2(20 + p * 310, 20 + c * 30), new Vector2(300, 700));
                panel.Rect.Pivot = Vector2.Zero;
                for (int b = 0; b < 25; b++)
                {
                    var o = new SceneObject($"b{c}_{p}_{b}");
                    o.AddScript(new UiRect()).Place(UiAnchor.TopLeft, new Vector2(10 + b % 5 * 56, 10 + b / 5 * 120), new Vector2(50, 100));
                    o.AddScript(new UiImage());
                    o.AddScript(new UiButton());
                    o.SetParent(panel.Obj, false);
                }
            }
        }
        var list = Ui.ScrollList(_engine.Add(Ui.Canvas("list", 9)), "levels", UiAnchor.Bottom, new Vector2(0, -10), new Vector2(800, 60), new Vector2(3000, 60), true, false);
        _ui = UiSystem.Of(_engine);
        _point = new Vector2(20 + 3 * 310 + 10 + 4 * 56 + 5, 80 + 10 + 4 * 120 + 5); // the last button of the top canvas's last panel
        _input.Press(_point);
        for (int i = 0; i < 10; i++) _engine.Step(1 / 60f);
    }

    /// <summary>One frame with the button held: input sampling, hit test of the held touch, tints of 300 buttons.</summary>
    [Benchmark]
    public void FrameWithHeldButton() => _engine.Step(1 / 60f);

    /// <summary>The topmost widget under a point, walking every canvas.</summary>
    [Benchmark]
    public UiWidget? HitTest() => _ui.WidgetAt(_point);

    /// <summary>A point over nothing: every widget of every canvas is looked at.</summary>
    [Benchmark]
    public UiWidget? HitTestMiss() => _ui.WidgetAt(new Vector2(1275, 795));

    /// <summary>The renderer's draw list: every graphic with its screen rectangle.</summary>
    [Benchmark]
    public int DrawList()
    {
        _ui.CollectDrawList(_items);
        return _items.Count;
    }

    /// <summary>Painting one 128 px icon (the gear) without the cache.</summary>
    [Benchmark]
    public Picture PaintIcon() => Icons.Make("settings", 128);

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
