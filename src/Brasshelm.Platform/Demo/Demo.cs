using System.Numerics;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.Settings;

namespace Brasshelm.Platform.Demo;

/// <summary>One stored setting as a demo's start carries it.</summary>
public readonly record struct DemoSetting(string Key, SettingKind Kind, int Int, float Float, string Text);

/// <summary>
/// What a demo starts from: who made it, the level and seed, the settings that change play (for
/// people), and the exact point the recorded engine stood at when the mission's scene was entered:
/// every stored setting, the game's run-wide values, the random stream, the clock and the input state.
/// </summary>
public sealed class DemoHeader
{
    public int Format { get; init; } = DemoCodec.FormatVersion;
    public string GameVersion { get; init; } = "";
    public string ContentHash { get; init; } = "";
    /// <summary>When the recording began, UTC, "yyyy-MM-ddTHH:mm:ssZ" (shown in lists only).</summary>
    public string Recorded { get; init; } = "";
    public string Scene { get; init; } = "";
    public int Level { get; init; }
    /// <summary>The seed the recorded run was started with (drawn when none was given).</summary>
    public int Seed { get; init; }
    /// <summary>The built-in player was on: it is put in the mission again, over the recorded input.</summary>
    public bool Autoplay { get; init; }
    /// <summary>The built-in player went on after the result (Next, Retry), as it does when it plays from the start.</summary>
    public bool AutoplayPlaysOn { get; init; }
    /// <summary>The run was a development build (its start-up test mode, the house-ad stand-ins): the replay is one too.</summary>
    public bool Dev { get; init; }
    /// <summary>The scene was entered inside a frame (a load at a frame's start) rather than before the first.</summary>
    public bool EnteredInFrame { get; init; }
    public IReadOnlyList<KeyValuePair<string, string>> Play { get; init; } = [];
    public IReadOnlyList<DemoSetting> Settings { get; init; } = [];
    public IReadOnlyList<KeyValuePair<string, string>> Game { get; init; } = [];
    /// <summary>The engine's random stream (null when the engine drew from a scripted source).</summary>
    public ulong? RandomState { get; init; }
    public ClockState Clock { get; init; }
    public InputState Input { get; init; } = new([], MouseButtons.None, [], default, false, double.NegativeInfinity, default, 0);
}

/// <summary>One frame of a demo: its time step and what the input source reported, as the engine took it in.</summary>
public sealed class DemoFrame
{
    public float Dt { get; init; }
    public bool HasMouse { get; init; }
    public bool Focused { get; init; } = true;
    public bool CursorCaptured { get; init; }
    public Vector2 Mouse { get; init; }
    public MouseButtons Buttons { get; init; }
    public MouseButtons Pressed { get; init; }
    public float Wheel { get; init; }
    public Key[] KeysDown { get; init; } = [];
    public Key[] KeysPressed { get; init; } = [];
    public string Text { get; init; } = "";
    public RawTouch[] Touches { get; init; } = [];
    public Vector2 Motion { get; init; }

    /// <summary>Fills a cleared input frame as the source did when it was recorded.</summary>
    public void Fill(InputFrame f)
    {
        f.HasMouse = HasMouse;
        f.Focused = Focused;
        f.CursorCaptured = CursorCaptured;
        f.MousePosition = Mouse;
        f.Buttons = Buttons;
        f.ButtonsPressed = Pressed;
        f.Wheel = Wheel;
        foreach (var k in KeysDown) f.KeysDown.Add(k);
        foreach (var k in KeysPressed) f.KeysPressed.Add(k);
        f.Text = Text;
        f.Touches.AddRange(Touches);
        f.MouseMotion = Motion;
    }
}

/// <summary>A whole demo: its start, its frames and how the recorded run stood after the last.</summary>
public sealed class DemoRecording
{
    public required DemoHeader Header { get; init; }
    public required IReadOnlyList<DemoFrame> Frames { get; init; }
    /// <summary>The summary line after the last frame, as the recorded run printed it.</summary>
    public required string Summary { get; init; }
    /// <summary>A digest of the mission's state after the last frame (<see cref="DemoDigest"/>).</summary>
    public required string Digest { get; init; }
    /// <summary>Cut off before its end (read as such on request): no summary or digest to compare with.</summary>
    public bool Unfinished { get; init; }

    /// <summary>Game seconds the demo's frames cover (at the game-time scale of 1).</summary>
    public double Seconds
    {
        get
        {
            double s = 0;
            foreach (var f in Frames) s += f.Dt;
            return s;
        }
    }
}

/// <summary>A demo file that cannot be read: the message says why, in one line.</summary>
public sealed class DemoFormatException(string message) : Exception(message);

/// <summary>What the game tells the demo recorder and player: which scene is a mission, its run-wide state, its summary.</summary>
public interface IDemoSubject
{
    /// <summary>A digest of the content that decides play: a demo of other content does not replay.</summary>
    string ContentHash { get; }
    /// <summary>Whether entering this scene starts a demo.</summary>
    bool Records(string scene);
    /// <summary>The level about to be played (asked when the scene is entered).</summary>
    int Level(Engine engine);
    /// <summary>The game's run-wide values that carry into a mission, by name.</summary>
    void Capture(Engine engine, List<KeyValuePair<string, string>> into);
    /// <summary>Sets the values <see cref="Capture"/> gave back.</summary>
    void Restore(Engine engine, IReadOnlyList<KeyValuePair<string, string>> state);
    /// <summary>The settings that change play, for people to read (scheme, sensitivity, rifle, items, difficulty...).</summary>
    void PlaySettings(Engine engine, List<KeyValuePair<string, string>> into);
    /// <summary>The game's fields of the summary line.</summary>
    string Summary(Engine engine);
}

/// <summary>The one summary line a run prints when it ends.</summary>
public static class SummaryLine
{
    public static string Of(int frames, double gameTime, string game) =>
        $"summary: frames={frames} game_time={((float)gameTime).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)} {game}";
}
