using BenchmarkDotNet.Running;

// Every benchmark class in this assembly is listed; pick with --filter (e.g. --filter '*Net*').
BenchmarkSwitcher.FromAssembly(typeof(Rotfall.Bench.Net.BenchRoom).Assembly).Run(args);
