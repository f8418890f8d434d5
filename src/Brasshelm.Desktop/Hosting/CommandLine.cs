/*
 * Turns the argument array into a RunOptions, or throws a UsageException whose message says what
 * was wrong. One loop takes each argument in turn, cuts off an inline value after '=', and lets a
 * switch set the matching property with the help of local functions that fetch, check or refuse a
 * value. Rules about options that exclude or need one another run only after the loop, so the
 * order of the arguments does not matter to them. Nothing is opened or started here: paths and
 * scene names are only checked for being non-empty.
 */
using Brasshelm.Game;

namespace Brasshelm.Desktop.Hosting;

/// <summary>A command-line fault: the message to print before the usage.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>The executable's command line: its options, their values and the usage. The game's bounds (levels, panels) come from its entry.</summary>
public static class CommandLine
{
    /// <summary>
    /// The indentation of the closing quotes is stripped from every line, so a line indented less
    /// than they are does not compile. The figures here are plain text: the limits Parse enforces
    /// come from GameEntry, and a change there has to be copied by hand.
    /// </summary>
    public const string Usage = """
        usage: brasshelm [options]
          --help, --version
          --data-dir DIR     settings, logs and analytics go here
          --dev              run as a development build (test mode of the start-up scene)
          --seed N           seed every random draw
          --headless         no window; frames are stepped at a fixed 1/60 s as fast as possible
          --level N          go straight to mission level N (1 to 90)
          --scene NAME       open a named scene directly (for example "showcase", every model posed,
                             "range", the practice range, or "panel_tour", every menu panel and page
                             and the mission's screens in turn, a second each)
          --autoplay         the built-in player aims, fires and uses its items by itself; without
                             --level it plays from the start: the start-up scene, the menus, the
                             newest level, Next, level after level, buying rifles and medic kits
          --panel NAME       open the main menu and go to a panel as a player would: main, settings,
                             missions, levels, weapons, store, languages, gallery or replays
          --frames N         stop after N frames
          --seconds S        stop after S seconds of game time
          --screenshot PATH  save the last frame as PNG before quitting (window only)
          --bench-render     draw a fixed heavy scene, a bare loop of the same draws and an empty frame,
                             and print their frame times and ratios; with --level N, live play of
                             level N by the built-in player, replayed by the bare loop in rounds
          --replay FILE      play a demo (the data folder's demos/ holds the recent missions); in the
                             window Space pauses, 1 to 4 set 1x, 2x, 4x or 8x, End skips to the end
          --force            play a demo from another version or other content all the same
          --bench-kill       play a level (1, or --level N) by the built-in player to its golden
                             bullet again and again, and print the kill camera's frame times with
                             the flight captured and without
          --stress N         every wave's soldiers, the first enemies (but the barrels), the helicopters,
                             humvees and birds N times over (1 to 20), for benchmarks and soak runs
        """;

    /// <summary>
    /// A repeated option simply overwrites the earlier value, so the last one wins. Names are
    /// matched exactly, case included.
    /// </summary>
    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        var o = new RunOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Null means no '=' was given; an empty string means one was given with nothing after
            // it, as in "--scene=", which the string options then refuse by length.
            string? inline = null;
            int eq = a.IndexOf('=');
            // "--level=5" has its '=' at index 7 and becomes "--level" with "5". Only the first
            // '=' splits, so a path may contain more of them. An argument such as "--=x", with the
            // '=' at index 2, stays whole and ends as an unknown option.
            if (a.StartsWith("--") && eq > 2) { inline = a[(eq + 1)..]; a = a[..eq]; }
            string Value()
            {
                if (inline != null) return inline;
                // A following argument that starts with two dashes counts as the next option, not
                // as a value; a value like that has to be written with '='. A single dash is fine,
                // so "--seed -5" works.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--")) throw new UsageException($"option {a} needs a value");
                // Advancing the loop's own index keeps the value from being read again as an
                // option.
                return args[++i];
            }
            int IntValue(int min, int max)
            {
                string v = Value();
                // A number too large for an int fails to parse and gets the same message as one
                // out of range. Both bounds are inclusive.
                if (!int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                    throw new UsageException($"option {a} takes a whole number from {min} to {max}, not \"{v}\"");
                return n;
            }
            // Refuses "--dev=1". In "--dev 1" the "1" is left for the next pass, which rejects it
            // as an unknown option.
            void NoValue() { if (inline != null) throw new UsageException($"option {a} takes no value"); }
            switch (a)
            {
                case "--help": case "-h": NoValue(); o.Help = true; break;
                case "--version": NoValue(); o.Version = true; break;
                case "--data-dir":
                    string d = Value();
                    if (d.Length == 0) throw new UsageException("option --data-dir needs a folder");
                    o.DataDir = d; break;
                case "--dev": NoValue(); o.Dev = true; break;
                case "--seed": o.Seed = IntValue(int.MinValue, int.MaxValue); break;
                case "--headless": NoValue(); o.Headless = true; break;
                case "--level": o.Level = IntValue(1, GameEntry.LevelCount); break;
                case "--scene":
                    string s = Value();
                    if (s.Length == 0) throw new UsageException("option --scene needs a scene name");
                    o.Scene = s; break;
                case "--autoplay": NoValue(); o.Autoplay = true; break;
                case "--panel":
                    string pn = Value();
                    if (!GameEntry.Panels.Contains(pn)) throw new UsageException($"option --panel takes one of {string.Join(", ", GameEntry.Panels)}, not \"{pn}\"");
                    o.Panel = pn; break;
                case "--frames": o.Frames = IntValue(1, int.MaxValue); break;
                case "--seconds":
                    string sv = Value();
                    // The invariant culture makes "0.5" valid whatever the system's locale. "1e99"
                    // overflows to infinity, which passes the test for being positive and is
                    // stopped by IsFinite.
                    if (!float.TryParse(sv, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float sec) || !(sec > 0) || !float.IsFinite(sec))
                        throw new UsageException($"option --seconds takes a positive number of seconds, not \"{sv}\"");
                    o.Seconds = sec; break;
                case "--screenshot":
                    string p = Value();
                    if (p.Length == 0) throw new UsageException("option --screenshot needs a file path");
                    o.Screenshot = p; break;
                case "--bench-render": NoValue(); o.BenchRender = true; break;
                case "--replay":
                    string r = Value();
                    if (r.Length == 0) throw new UsageException("option --replay needs a demo file");
                    o.Replay = r; break;
                case "--force": NoValue(); o.Force = true; break;
                case "--bench-kill": NoValue(); o.BenchKill = true; break;
                case "--stress": o.Stress = IntValue(1, GameEntry.MaxStress); break;
                // Quotes the argument as typed, since a may have lost its "=value" part.
                default: throw new UsageException($"unknown option \"{args[i]}\"");
            }
        }
        if (o.Level.HasValue && o.Scene != null) throw new UsageException("--level and --scene cannot be used together");
        if (o.Panel != null && (o.Level.HasValue || o.Scene != null)) throw new UsageException("--panel cannot be used with --level or --scene");
        if (o.Headless && o.Screenshot != null) throw new UsageException("--screenshot needs a window; it cannot be used with --headless");
        if (o.Headless && o.BenchRender) throw new UsageException("--bench-render needs a window; it cannot be used with --headless");
        // Stress is not nullable and starts at 1, so an explicit "--stress 1" passes here, while
        // any seed, even 0, counts as given.
        if (o.Replay != null && (o.Level.HasValue || o.Scene != null || o.Panel != null || o.Autoplay || o.Seed.HasValue || o.BenchRender || o.Frames.HasValue || o.Seconds.HasValue || o.Stress != 1))
            throw new UsageException("--replay plays the demo as it was recorded; it cannot be used with --level, --scene, --panel, --autoplay, --seed, --frames, --seconds, --stress or --bench-render");
        if (o.Force && o.Replay == null) throw new UsageException("--force is for --replay");
        // --level stays allowed because it picks the level to play.
        if (o.BenchKill && (o.Headless || o.BenchRender || o.Scene != null || o.Panel != null))
            throw new UsageException("--bench-kill plays a level in a window; it cannot be used with --headless, --bench-render, --scene or --panel");
        return o;
    }
}
