using Brasshelm.Game.Mission;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Tests;

/// <summary>The mission scene of a level, started by a click on START and in play, with scripted input.</summary>
internal sealed class MissionPlay : IDisposable
{
    public readonly Engine E;
    public readonly ScriptedInput Input;
    public readonly InGameGUI Gui;

    /// <param name="before">runs on the fresh engine before the scene loads (stored settings, say)</param>
    /// <param name="cardSeen">the first mission's controls card has been seen before (it holds the mouse's capture back while up)</param>
    public MissionPlay(int level = 1, string scheme = ControlChoice.Touch, Action? before = null, bool cardSeen = false)
    {
        var scene = new GameScene(GameScene.Level(level));
        E = scene.E;
        Prefs.SetString(Game.Stored.StoredKeys.control_scheme, scheme);
        if (cardSeen) Prefs.SetInt(Game.Stored.StoredKeys.controls_card_seen, 1);
        before?.Invoke();
        scene.Open();
        Input = ScriptedInput.AttachTo(E);
        Gui = E.FindScript<InGameGUI>(includeInactive: true)!;
        E.Frames(5);
        Click(Button("start_btn"));
        E.Seconds(1f);
        Assert.Equal(MissionMode.Playing, InGameGUI.Mode);
    }

    public UiButton Button(string name) => SceneObject.Find(name)!.GetScript<UiButton>()!;
    public T Script<T>() where T : class => E.FindScript<T>()!;

    public void Click(UiSelectable widget, int frames = 1)
    {
        // The press is held for the given number of frames; the two frames after release let the
        // interface react before the caller looks.
        Input.Press(widget.Rect.ScreenRect.Center);
        E.Frames(frames);
        Input.Release();
        E.Frames(2);
    }

    public void Tap(Key key)
    {
        Input.TapKey(key);
        E.Frames(2);
    }

    public void Dispose() => E.Dispose();
}
