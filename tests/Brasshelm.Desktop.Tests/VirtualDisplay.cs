using System.Diagnostics;

namespace Brasshelm.Desktop.Tests;

/// <summary>
/// An X display for the window tests: the one in DISPLAY if set, else an Xvfb of our own on a free
/// display number (Xvfb picks it and tells us), else xvfb-run around each child. Only the Xvfb this
/// fixture started is ended when the tests are done.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public string? Display { get; }
    /// <summary>When no server could be started here: xvfb-run, which starts one per child.</summary>
    public string? XvfbRun { get; }
    public string? Unavailable { get; }

    public VirtualDisplay()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { Display = existing; return; }
        string? xvfb = OnPath("Xvfb");
        if (xvfb != null)
        {
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x800x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            try
            {
                var p = Process.Start(psi)!;
                _ = p.StandardError.ReadToEndAsync();
                var line = p.StandardOutput.ReadLineAsync();
                if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.Result?.Trim(), out int n))
                {
                    _xvfb = p;
                    Display = $":{n}";
                    return;
                }
                try { p.Kill(); } catch (InvalidOperationException) { }
                p.Dispose();
            }
            catch (System.ComponentModel.Win32Exception) { }
        }
        XvfbRun = OnPath("xvfb-run");
        if (XvfbRun == null) Unavailable = "no X display: DISPLAY is not set and neither Xvfb nor xvfb-run is installed";
    }

    private static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>Runs the built program with these arguments on the display; returns exit code and output.</summary>
    public (int Code, string Out, string Err) RunGame(IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutSeconds = 120)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "brasshelm.dll");
        string dotnet = Environment.ProcessPath is { } pp && Path.GetFileNameWithoutExtension(pp) == "dotnet" ? pp : "dotnet";
        ProcessStartInfo psi;
        if (Display != null)
        {
            psi = new ProcessStartInfo(dotnet);
            psi.Environment["DISPLAY"] = Display;
        }
        else
        {
            psi = new ProcessStartInfo(XvfbRun!);
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x800x24 -nolisten tcp", dotnet }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // the game takes its first language from the desktop's locale: the tests judge the English one
        psi.Environment["LC_ALL"] = "C";
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            try { p.Kill(true); } catch (InvalidOperationException) { }
            throw new TimeoutException($"the program did not finish in {timeoutSeconds} s");
        }
        p.WaitForExit();
        return (p.ExitCode, o.Result, e.Result);
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try { if (!_xvfb.HasExited) _xvfb.Kill(); _xvfb.WaitForExit(5000); } catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}
