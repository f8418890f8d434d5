/*
 * Gives UI tests a small running engine with a canvas and a mouse they control. A test adds
 * elements under Canvas, then calls Press, MoveTo or Release, which set the input and step a frame
 * so the UI can react before the test looks. ButtonLog records what a button reports, one entry
 * for each call of Note.
 */
using System.Numerics;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.UI;

namespace Brasshelm.Platform.Tests.UI;

/// <summary>An engine with a scripted mouse and one canvas, stepped at 60 frames a second.</summary>
internal sealed class UiWorld : IDisposable
{
    public readonly Engine E;
    public readonly ScriptedInput In;
    public readonly SceneObject Canvas;

    public UiWorld(int sortOrder = 0)
    {
        // A fixed seed keeps runs repeatable.
        E = new Engine(new SeededRandom(1));
        In = ScriptedInput.AttachTo(E);
        Canvas = E.Add(Ui.Canvas("canvas", sortOrder));
    }

    public UiSystem System => UiSystem.Of(E);
    public InputSystem Input => InputSystem.Of(E);

    public void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) E.Step(1f / 60f);
    }

    /// <summary>
    /// The frame must follow the input, because the engine acts on it only when stepped.
    /// </summary>
    public void Press(float x, float y) { In.Press(new Vector2(x, y)); Frame(); }
    public void MoveTo(float x, float y) { In.MoveMouse(x, y); Frame(); }
    public void Release() { In.Release(); Frame(); }

    /// <summary>A bare button (no pictures) placed by its top-left corner.</summary>
    public UiButton Button(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(name);
        o.AddScript(new UiRect()).Place(UiAnchor.TopLeft, new Vector2(x, y), new Vector2(w, h));
        o.AddScript(new UiImage());
        var b = o.AddScript(new UiButton());
        o.SetParent(parent, false);
        return b;
    }

    public void Dispose() => E.Dispose();
}

/// <summary>Counts a button's clicks and the frames it reported held.</summary>
internal sealed class ButtonLog
{
    public int Clicks;
    public readonly List<string> Frames = new();

    public ButtonLog(UiButton b) => b.OnClick.Add(() => Clicks++);

    /// <summary>
    /// The joined letters are tested as a whole: pressed and held in the same frame gives "PH", and
    /// a frame with none of the three gives "-".
    /// </summary>
    public void Note(UiButton b) =>
        Frames.Add((b.WasPressed ? "P" : "") + (b.IsHeld ? "H" : "") + (b.WasReleased ? "R" : "") is { Length: > 0 } s ? s : "-");
}
