using Brasshelm.Fuzz;
using SharpFuzz;

// Brasshelm.Fuzz TARGET            read inputs from AFL++ (run under afl-fuzz)
// Brasshelm.Fuzz TARGET --libfuzzer run under libfuzzer-dotnet
// Brasshelm.Fuzz TARGET --assembly  print the assembly to instrument
// Brasshelm.Fuzz TARGET --replay DIR|FILE   run saved inputs once each, report the first fault
if (args.Length < 1 || !FuzzTargets.All.TryGetValue(args[0], out var target))
{
    Console.Error.WriteLine($"usage: Brasshelm.Fuzz TARGET [--libfuzzer | --replay PATH]; targets: {string.Join(", ", FuzzTargets.All.Keys)}");
    return 2;
}
if (args.Length >= 2 && args[1] == "--assembly")
{
    Console.WriteLine(target.Assembly);
    return 0;
}
if (args.Length >= 3 && args[1] == "--replay")
{
    return FuzzTargets.Replay(target, args[2]);
}
if (args.Length >= 2 && args[1] == "--libfuzzer")
{
    Fuzzer.LibFuzzer.Run(span => { Quiet(); target.Run(span); });
    return 0;
}
Fuzzer.OutOfProcess.Run(stream =>
{
    using var copy = new MemoryStream();
    stream.CopyTo(copy);
    Quiet();
    target.Run(copy.GetBuffer().AsSpan(0, (int)copy.Length));
});
return 0;

// The parsers' warnings about refused inputs would be most of the work. Set inside the fuzzer's
// callback: the log is in an instrumented assembly, which must not run before the fuzzer is set up.
static void Quiet() => Brasshelm.Platform.Log.ToConsole = false;
