namespace Brasshelm.Platform;

/// <summary>
/// Told, step by step, what each part of a frame allocated on the engine's thread: each script's
/// per-frame steps and starts, each system's steps, each routine's resumption and each delayed call.
/// For diagnostics (a benchmark or a test sets <see cref="Engine.Probe"/>); with none set the frame
/// pays one null check per call.
/// </summary>
public interface IStepProbe
{
    /// <param name="who">the script, system or routine owner that ran</param>
    /// <param name="step">what ran: "Update", "FixedUpdate", "LateUpdate", "Start", "routine", a system step or the delayed method's name</param>
    /// <param name="bytes">bytes allocated on this thread while it ran</param>
    void Stepped(object who, string step, long bytes);
}
