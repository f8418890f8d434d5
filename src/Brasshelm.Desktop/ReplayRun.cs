using Brasshelm.Desktop.Hosting;
using Brasshelm.Game;
using Brasshelm.Platform;
using Brasshelm.Platform.Demo;
using Brasshelm.Platform.Settings;

namespace Brasshelm.Desktop;

/// <summary>
/// `--replay FILE`: plays a demo headless (as fast as it goes) or in the window (with its controls),
/// on a settings store of its own in memory, and prints the summary line the run ends with. A file
/// that is no demo of this game, or one of another version or other content (without --force), is
/// refused in one line with status 1; a run that does not end as the recorded one did says so and
/// exits with 1 too.
/// </summary>
internal static class ReplayRun
{
    /// <summary>Starts this program again on a demo, in a window of its own; a start that fails is one log line.</summary>
    public static void StartWindow(string demo)
    {
        try
        {
            string exe = Environment.ProcessPath ?? "dotnet";
            var psi = new System.Diagnostics.ProcessStartInfo(exe) { UseShellExecute = false };
            // run through the runtime's host: the program's own assembly comes first
            if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(ReplayRun).Assembly.Location);
            psi.ArgumentList.Add("--replay");
            psi.ArgumentList.Add(demo);
            System.Diagnostics.Process.Start(psi)?.Dispose();
            Log.Info($"replays: playing {demo} in a window of its own");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warn($"replays: could not start the replay of {demo} ({e.Message})");
        }
    }

    public static int Run(RunOptions o)
    {
        Log.ConsoleLevel = o.Dev ? LogLevel.Info : LogLevel.Warning;
        DemoRecording demo;
        try { demo = DemoCodec.ReadFile(o.Replay!, unfinished: o.Force); }
        catch (DemoFormatException e)
        {
            Log.Error($"brasshelm: {o.Replay} is not a demo this game can play: {e.Message}{(e.Message.Contains("cut off") ? "; --force plays the frames it holds" : "")}");
            return 1;
        }
        if (demo.Unfinished) Log.Warn($"replay: {o.Replay} was cut off after {demo.Frames.Count} frames; played under --force up to there, with nothing to compare its end with");
        var h = demo.Header;
        string? unlike = h.GameVersion != BuildInfo.Version ? $"was recorded by version {h.GameVersion} (this is {BuildInfo.Version})"
            : h.ContentHash != GameEntry.Demos.ContentHash ? "was recorded with other game content (its content hash differs)"
            : null;
        if (unlike != null && !o.Force)
        {
            Log.Error($"brasshelm: {o.Replay} {unlike}; --force plays it anyway");
            return 1;
        }
        if (unlike != null) Log.Warn($"replay: {o.Replay} {unlike}; played under --force, it may not play as recorded");
        if (!o.Headless && !Display.Available(out string why))
        {
            Log.Error($"brasshelm: no display ({why}); run with --headless or under a virtual display");
            return 1;
        }

        GameEntry.PrepareContent();
        using var engine = new Engine(new SeededRandom(h.Seed), new SettingsStore());
        // a development build plays a little otherwise (its start-up test mode, the house-ad stand-ins): as recorded
        Brasshelm.Platform.Input.Device.IsDevelopmentBuild = h.Dev;
        using var host = o.Headless ? null : Window.WindowHost.Open(engine, Path.GetTempPath());
        if (host is { HasSoundDevice: true })
            host.AfterFirstFrame = () => host.TakeSounds(GameEntry.PrepareSounds());
        var game = new GameEntry(level: h.Level, autoplay: h.Autoplay, playOn: h.AutoplayPlaysOn, dev: h.Dev, locale: DesktopLocale.Current());
        game.Configure(engine);
        var player = DemoPlayer.Start(engine, demo, GameEntry.Demos);
        if (host != null) host.RunReplay(player);
        else player.RunToEnd();
        host?.Dispose();

        string summary = player.Summary();
        if (Environment.GetEnvironmentVariable("BRASSHELM_DIGEST_LINES") is { Length: > 0 } dump)
            File.WriteAllLines(dump, DemoDigest.Lines(engine, GameEntry.Demos));
        Log.WriteOutput(summary + (unlike != null || demo.Unfinished ? " replay=forced" : ""));
        if (!player.Done || demo.Unfinished) return 0; // left before its end in the window, or nothing to compare with
        if (summary != demo.Summary || player.Digest() != demo.Digest)
        {
            Log.Error(summary != demo.Summary
                ? $"replay: the run did not end as recorded; the recorded run ended with \"{demo.Summary}\""
                : "replay: the run ended with the recorded summary but the mission's state differs from the recorded one");
            return 1;
        }
        return 0;
    }
}
