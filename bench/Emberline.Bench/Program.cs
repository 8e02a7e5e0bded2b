using BenchmarkDotNet.Running;
using Emberline.Bench;

// --quick runs the whole-loop scenarios (IQuickScenario) with a plain frame timer; --traffic the
// traffic measurements (TrafficBench); anything else
// goes to BenchmarkDotNet, which finds every benchmark class in this assembly.
if (args.Length > 0 && args[0] == "--quick") return QuickLoop.Run(args.AsSpan(1).ToArray());
if (args.Length > 0 && args[0] == "--level-entry") return LevelEntryProbe.Run();
if (args.Length > 0 && args[0] == "--traffic") return TrafficBench.Run(args.AsSpan(1).ToArray());
BenchmarkSwitcher.FromAssembly(typeof(QuickLoop).Assembly).Run(args);
return 0;
