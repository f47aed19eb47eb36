/*
 * Picks the run by the first argument alone; other arguments go unchanged to BenchmarkDotNet's
 * switcher.
 */
using BenchmarkDotNet.Running;
using Skipvale.Bench.Levels;
using Skipvale.Bench.Rendering;

if (args.Length > 0 && args[0] == "--draw-ab") DrawComparison.Run(args.Skip(1));
else if (args.Length > 0 && args[0] == "--alloc-probe") AllocationProbe.Run(args.Skip(1));
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
