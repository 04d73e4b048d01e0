using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Palimpsest.JsonBench.ParseBenchmark).Assembly).Run(args);
