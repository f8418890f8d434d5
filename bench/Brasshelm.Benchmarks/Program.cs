/*
 * Runs a hand-written probe when the first argument selects one, returning its exit code;
 * otherwise BenchmarkDotNet receives every argument.
 */
using BenchmarkDotNet.Running;
using Brasshelm.Benchmarks;

if (args.Length > 0 && args[0] == "--allocations") return AllocationProbe.Run(args[1..]);
if (args.Length > 0 && args[0] == "--simulation") return SimulationCost.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
