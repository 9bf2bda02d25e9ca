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

// "client" counts the client's tick rate, tick size and allocations per received message.
if (args.Length > 0 && args[0] == "client")
{
    Rotfall.Bench.Net.ClientReceive.Run(args);
    return;
}

// "load" measures the relay under rooms of generated players; "serve" is its server process.
if (args.Length > 0 && args[0] == "load")
{
    Rotfall.Bench.Net.RelayLoad.Run(args);
    return;
}

if (args.Length > 0 && args[0] == "serve")
{
    Rotfall.Bench.Net.RelayLoad.Serve(args);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Rotfall.Bench.Net.BenchRoom).Assembly).Run(args);
