using System.Diagnostics;
using System.Globalization;
using Brasshelm.Game;
using Brasshelm.Game.Content;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Benchmarks;

/// <summary>
/// The simulation's cost a frame, headless: plays a level with the built-in player (its enemies
/// <c>--stress</c> times over) as far as it will be measured, in rounds until the JIT has settled (and
/// what code makes on its first run in the process is made), then steps it again from 2 s into the
/// mission and prints the engine step's time and the bytes it allocated a frame, the live soldiers
/// and particles, and a least-squares fit of the step's time to both. Frames with a newcomer (an
/// object made, a script started, a routine, a first message look-up) or a log line are summed apart:
/// they may allocate, steady play may not. Run:
/// <c>dotnet run -c Release --project bench/Brasshelm.Benchmarks -- --simulation [--level L] [--stress N] [--frames F]</c>.
/// </summary>
public static class SimulationCost
{
    private const int MaxSettleRounds = 12;

    public static int Run(string[] args)
    {
        int level = 90, stress = 1, frames = 1200;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            int v = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--level": level = v; break;
                case "--stress": stress = v; break;
                case "--frames": frames = v; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        Log.ToConsole = false;
        var content = MissionContent.Load();
        int round = 0, quiet = 0;
        for (; round < MaxSettleRounds && quiet < 3; round++)
        {
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            using (var warm = LivePlay.Start(level, content, stress))
                for (int f = 0; f < frames && InGameGUI.Mode != MissionMode.Result; f++) warm.Step(1 / 60f);
            Thread.Sleep(100);
            quiet = System.Runtime.JitInfo.GetCompiledMethodCount() == compiled ? quiet + 1 : 0;
        }

        using var play = LivePlay.Start(level, content, stress);
        using var log = new LogCapture();
        var ms = new List<double>(frames);
        var soldiers = new List<int>(frames);
        var particles = new List<int>(frames);
        long steadyBytes = 0, newcomerBytes = 0;
        int steadyFrames = 0, steadyAllocating = 0;
        int lastParticles = 0;
        var clock = new Stopwatch();
        for (int f = 0; f < frames && InGameGUI.Mode != MissionMode.Result; f++)
        {
            long newcomers = play.ObjectsMade + play.ScriptsCreated + play.ScriptsStarted + play.Routines.Started + play.HandlerLookups;
            int lines = log.Lines.Count;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            play.Step(1 / 60f);
            clock.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            bool steady = lines == log.Lines.Count
                && newcomers == play.ObjectsMade + play.ScriptsCreated + play.ScriptsStarted + play.Routines.Started + play.HandlerLookups;
            if (steady) { steadyFrames++; steadyBytes += bytes; if (bytes > 0) steadyAllocating++; }
            else newcomerBytes += bytes;
            ms.Add(clock.Elapsed.TotalMilliseconds);
            soldiers.Add(play.Objects.CountWithTag(Tags.EnemySoldier));
            // counted every tenth frame: the list it takes is not the game's
            if (f % 10 == 0) lastParticles = LiveParticles(play);
            particles.Add(lastParticles);
        }

        int n = ms.Count;
        var sorted = ms.Order().ToArray();
        double At(double q) => sorted[Math.Min(n - 1, (int)(q * n))];
        var (b0, perSoldier, perParticle) = Fit(ms, soldiers, particles);
        var I = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(I, "level {0}, stress {1}: {2} frames from 2 s into the mission (JIT settled after {3} rounds{4})",
            level, stress, n, round, quiet >= 3 ? "" : ", still compiling"));
        Console.WriteLine(string.Format(I, "  engine step: median {0:0.000} ms, mean {1:0.000} ms, p95 {2:0.000} ms, worst {3:0.000} ms",
            At(0.5), ms.Average(), At(0.95), sorted[^1]));
        Console.WriteLine(string.Format(I, "  allocated: {0:0} B a frame in all; {1} B in the {2} steady frames ({3} of them allocated), {4} B in the {5} frames with a newcomer or a log line",
            (steadyBytes + newcomerBytes) / (double)Math.Max(1, n), steadyBytes, steadyFrames, steadyAllocating, newcomerBytes, n - steadyFrames));
        Console.WriteLine(string.Format(I, "  live soldiers: mean {0:0.0}, peak {1}; live particles: mean {2:0}, peak {3}",
            soldiers.Average(), soldiers.Max(), particles.Average(), particles.Max()));
        Console.WriteLine(string.Format(I, "  fit: {0:0.000} ms + {1:0.0} µs a live soldier + {2:0.00} µs a live particle",
            b0, perSoldier * 1000, perParticle * 1000));
        return 0;
    }

    private static int LiveParticles(Engine play)
    {
        int count = 0;
        foreach (var p in play.FindScripts<ParticleEmitter>()) count += p.Count;
        return count;
    }

    /// <summary>Least squares of y = b0 + b1·x1 + b2·x2 (the normal equations, solved by Cramer's rule).</summary>
    private static (double B0, double B1, double B2) Fit(List<double> y, List<int> x1, List<int> x2)
    {
        int n = y.Count;
        double m1 = x1.Average(), m2 = x2.Average(), my = y.Average();
        double s11 = 0, s22 = 0, s12 = 0, s1y = 0, s2y = 0;
        for (int i = 0; i < n; i++)
        {
            double a = x1[i] - m1, b = x2[i] - m2, c = y[i] - my;
            s11 += a * a; s22 += b * b; s12 += a * b; s1y += a * c; s2y += b * c;
        }
        double det = s11 * s22 - s12 * s12;
        if (Math.Abs(det) < 1e-9) return (my, 0, 0);
        double b1 = (s1y * s22 - s2y * s12) / det, b2 = (s2y * s11 - s1y * s12) / det;
        return (my - b1 * m1 - b2 * m2, b1, b2);
    }
}
