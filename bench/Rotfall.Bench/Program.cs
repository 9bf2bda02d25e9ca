using BenchmarkDotNet.Running;

// "flood" runs the relay flood latency and memory measurement and "frames" the windowed frame-time comparison
// (neither is a BenchmarkDotNet job); everything else goes to BenchmarkDotNet: every benchmark class in this
// assembly is listed, pick with --filter (e.g. --filter '*Net*').
if (args.Length > 0 && args[0] == "flood")
{
    Rotfall.Bench.Net.RelayFlood.Run(args);
    return;
}
if (args.Length > 0 && args[0].StartsWith("frames", StringComparison.Ordinal))
{
    Environment.ExitCode = Rotfall.Bench.Frames.FrameBench.Run(args);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Rotfall.Bench.Net.BenchRoom).Assembly).Run(args);
