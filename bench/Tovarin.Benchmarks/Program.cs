/*
 * Sends "tables" to TableRun and everything else to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "tables")
    return Tovarin.Benchmarks.TableRun.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Tovarin.Benchmarks.FrameBenchmarks).Assembly).Run(args);
return 0;
