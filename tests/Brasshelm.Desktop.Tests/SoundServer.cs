using System.Diagnostics;

namespace Brasshelm.Desktop.Tests;

/// <summary>
/// A sound server of the tests' own: a private pulseaudio whose only output is a null sink, reached
/// through <see cref="Environment"/> by the programs the tests start, and recorded from the sink's
/// monitor. Nothing else on the machine sees it; it is ended with the fixture.
/// </summary>
public sealed class SoundServer : IDisposable
{
    public const int Rate = 44100;
    private readonly Process? _server;
    private readonly string _dir = Directory.CreateTempSubdirectory("brasshelm-sound-").FullName;

    /// <summary>Why no server is available, or null.</summary>
    public string? Unavailable { get; }
    /// <summary>The variables a child needs to play into the server.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; }

    public SoundServer()
    {
        string socket = Path.Combine(_dir, "native");
        Environment = new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:" + socket };
        string? pulse = OnPath("pulseaudio"), pactl = OnPath("pactl"), parec = OnPath("parec");
        if (pulse == null || pactl == null || parec == null)
        {
            Unavailable = "no sound server: pulseaudio and pulseaudio-utils are not installed";
            return;
        }
        var psi = new ProcessStartInfo(pulse) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[]
                 {
                     "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "-F", "/dev/null",
                     $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1",
                     "--load=module-null-sink sink_name=vsink", "--load=module-always-sink",
                 })
            psi.ArgumentList.Add(a);
        // Its own home and runtime folders, so it neither meets nor disturbs a server of the machine.
        foreach (var v in new[] { "HOME", "XDG_RUNTIME_DIR", "XDG_CONFIG_HOME", "PULSE_RUNTIME_PATH", "PULSE_STATE_PATH" }) psi.Environment[v] = _dir;
        psi.Environment.Remove("PULSE_SERVER");
        try
        {
            _server = Process.Start(psi)!;
            _ = _server.StandardOutput.ReadToEndAsync();
            _ = _server.StandardError.ReadToEndAsync();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Unavailable = $"no sound server: pulseaudio did not start ({e.Message})";
            return;
        }
        var until = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < until && !_server.HasExited)
        {
            if (Run(pactl, "info").Code == 0) return;
            Thread.Sleep(200);
        }
        Unavailable = _server.HasExited ? $"no sound server: pulseaudio exited with {_server.ExitCode}" : "no sound server: pulseaudio did not answer in 15 s";
    }

    /// <summary>Whether a sound server answers programs that are not pointed at ours (a machine's own).</summary>
    public static bool MachineServerAnswers() =>
        OnPath("pactl") is { } pactl && RunWith(pactl, new Dictionary<string, string>(), "info").Code == 0;

    /// <summary>Records the null sink while <paramref name="action"/> runs; returns mono samples (-1 to 1).</summary>
    public float[] Record(Action action)
    {
        var psi = new ProcessStartInfo(OnPath("parec")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-d", "vsink.monitor", "--raw", "--format=s16le", $"--rate={Rate}", "--channels=1", "--latency-msec=50" }) psi.ArgumentList.Add(a);
        foreach (var (k, v) in Environment) psi.Environment[k] = v;
        using var rec = Process.Start(psi)!;
        var bytes = new MemoryStream();
        var copy = rec.StandardOutput.BaseStream.CopyToAsync(bytes);
        _ = rec.StandardError.ReadToEndAsync();
        try { action(); }
        finally
        {
            Thread.Sleep(300);
            try { rec.Kill(); } catch (InvalidOperationException) { }
            rec.WaitForExit(5000);
            copy.Wait(5000);
        }
        var raw = bytes.ToArray();
        var samples = new float[raw.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(raw, 2 * i) / 32768f;
        return samples;
    }

    private (int Code, string Out) Run(string file, params string[] args) => RunWith(file, Environment, args);

    private static (int Code, string Out) RunWith(string file, IReadOnlyDictionary<string, string> env, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10000)) { try { p.Kill(); } catch (InvalidOperationException) { } return (-1, ""); }
        return (p.ExitCode, o.Result);
    }

    private static string? OnPath(string name)
    {
        foreach (var dir in (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public void Dispose()
    {
        if (_server != null)
        {
            try { if (!_server.HasExited) _server.Kill(); _server.WaitForExit(5000); } catch (InvalidOperationException) { }
            _server.Dispose();
        }
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
