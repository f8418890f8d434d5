/*
 * Gives engine tests scripts that journal what the engine calls on them, and extensions that drive
 * an engine frame by frame. A test adds a script to an engine from Fixture, steps it and reads the
 * journal, whose order is the order of the calls. The seed and the frame time are passed in, so
 * draws and step lengths repeat from run to run.
 */
using System.Collections;
using Brasshelm.Platform;

namespace Brasshelm.Platform.Tests.Core;

/// <summary>Records its life-cycle steps and messages into a shared journal.</summary>
internal sealed class Recorder : Script
{
    /// <summary>
    /// While this is null, Note drops its entries, so the script also runs without a journal.
    /// </summary>
    public List<string>? Journal;
    public string Label = "r";

    private void Note(string s) => Journal?.Add($"{Label}.{s}");
    protected override void OnCreate() => Note("create");
    protected override void OnEnable() => Note("enable");
    protected override void Start() => Note("start");
    protected override void FixedUpdate() => Note("fixed");
    protected override void Update() => Note("update");
    protected override void LateUpdate() => Note("late");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");

    public void ping() => Note("ping");
    public void take_int(int v) => Note($"int {v}");
    public void take_float(float v) => Note($"float {v}");
    public void take_obj(SceneObject o) => Note($"obj {o.Name}");
    public void later() => Note($"later@{Clock.Time:0.00}");
}

internal sealed class RoutineScript : Script
{
    public List<string> Journal = new();
    public IEnumerator Seconds(float s, string label)
    {
        yield return new WaitSeconds(s);
        Journal.Add($"{label}@{Clock.Time:0.00}");
    }
    public IEnumerator Real(float s, string label)
    {
        yield return new WaitRealSeconds(s);
        Journal.Add($"{label}@real{Clock.RealTime:0.00}");
    }
    public IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            // Written before the yield, so n entries come from n resumptions, and zero gives none.
            Journal.Add($"frame {Clock.FrameCount}");
            yield return null;
        }
    }
}

internal static class Fixture
{
    public static Engine NewEngine(int seed = 1)
    {
        return new Engine(new SeededRandom(seed));
    }

    public static void Frames(this Engine e, int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) e.Step(dt);
    }

    public static void Seconds(this Engine e, float seconds, float dt = 1f / 60f)
    {
        // Rounding absorbs float error: one second at 1/60 gives 60 steps even if the quotient
        // lands just under 60.
        int n = (int)Math.Round(seconds / dt);
        e.Frames(n, dt);
    }
}
