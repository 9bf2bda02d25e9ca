using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Rotfall.Bench.Frames;

/// <summary>
/// Frame times of the real windowed game against a floor program, run one after the other in alternating order
/// (the machine is shared, so single runs say little). Run it under a virtual X server for software GL:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Rotfall.Bench -- frames</c>.
/// Options: <c>--rounds N</c> (default 3), <c>--seconds S</c> per run (default 8), <c>--spawn I</c> (spawn point,
/// default 0), <c>--levels Low,Medium,High</c>, <c>--crowd</c> (adds runs of the one-player frame, the local player
/// as in a match, and of that player with 20 players, 15 goblins and 100 props in view),
/// <c>--shots DIR</c> (a screenshot per level), <c>--scale X</c> (render scale for the game runs).
/// </summary>
public static class FrameBench
{
    public static int Run(string[] args)
    {
        switch (args[0])
        {
            case "frames-game": return GameRun.Run(GameRun.Options.Parse(args.AsSpan(1)));
            case "frames-floor": return FloorRun.Run(int.Parse(args[1], CultureInfo.InvariantCulture), double.Parse(args[2], CultureInfo.InvariantCulture));
            case "frames": return Compare(args.AsSpan(1));
            case "frames-stats": return ViewStats.Run();
            case "frames-bare": return FloorRun.Bare();
            case "frames-startup": return StartupRun.Run();
            default:
                Console.Error.WriteLine($"Unknown mode {args[0]}: use frames, frames-game or frames-floor.");
                return 2;
        }
    }

    private static int Compare(ReadOnlySpan<string> args)
    {
        var rounds = 3;
        var seconds = 8.0;
        var spawn = 0;
        var crowd = false;
        string? shots = null;
        string? scale = null;
        var levels = new List<string> { "Low", "Medium", "High" };
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--spawn": spawn = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--crowd": crowd = true; break;
                case "--shots": shots = args[++i]; break;
                case "--scale": scale = args[++i]; break;
                case "--levels": levels = args[++i].Split(',').ToList(); break;
                default:
                    Console.Error.WriteLine($"Unknown option {args[i]}.");
                    return 2;
            }
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.Error.WriteLine("No DISPLAY: run under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return 2;
        }

        var cases = new List<(string Name, string[] Args)> { ("floor", new[] { "frames-floor", Inv(spawn), Inv(seconds) }) };
        foreach (var level in levels)
        {
            cases.Add((level, GameArgs(level, spawn, seconds, false, false, shots, scale)));
            if (!crowd) continue;
            cases.Add((level + "+player", GameArgs(level, spawn, seconds, false, true, null, scale)));
            cases.Add((level + "+crowd", GameArgs(level, spawn, seconds, true, true, null, scale)));
        }

        var results = cases.ToDictionary(c => c.Name, _ => new List<RunResult>());
        for (var round = 0; round < rounds; round++)
        {
            // Alternate the order so a slow spell of the machine does not always hit the same case.
            var order = round % 2 == 0 ? cases : Enumerable.Reverse(cases).ToList();
            foreach (var (name, childArgs) in order)
            {
                var r = RunChild(childArgs);
                if (r == null) return 1;
                results[name].Add(r with { Round = round });
                Console.WriteLine($"round {round} {name,-14} min {r.MinMs,6:0.0} ms  median {r.MedianMs,6:0.0} ms  cpu {r.CpuMs,6:0.0} main {r.MainCpuMs,6:0.0}  " +
                                  $"tris {r.Triangles,7}  shadow tris {r.ShadowTriangles,7}  draws {r.Draws,4}  frames {r.Frames}");
            }
        }

        Console.WriteLine();
        // Two ratios: medians per round (range over rounds), and the best frames of all rounds, which a busy
        // machine disturbs least.
        Console.WriteLine("| case | frame min / median (ms) | × floor, medians per round | × floor, minimums | processor / main thread per frame (ms) | triangles | shadow triangles | draws |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        var floor = results["floor"];
        foreach (var (name, _) in cases)
        {
            var list = results[name];
            var ratios = list.Select(r => r.MedianMs / floor.First(f => f.Round == r.Round).MedianMs).Order().ToList();
            var last = list[^1];
            var minRatio = list.Min(r => r.MinMs) / floor.Min(r => r.MinMs);
            Console.WriteLine($"| {name} | {list.Min(r => r.MinMs):0.0} / {Median(list.Select(r => r.MedianMs)):0.0} | " +
                              $"{Median(ratios):0.00} ({ratios[0]:0.00}–{ratios[^1]:0.00}) | {minRatio:0.00} | " +
                              $"{Median(list.Select(r => r.CpuMs)):0} / {Median(list.Select(r => r.MainCpuMs)):0.0} | {last.Triangles} | " +
                              $"{last.ShadowTriangles} | {last.Draws} |");
        }
        if (crowd) CrowdRatios(levels, results);
        return 0;
    }

    // The crowd's frame against the one-player frame and against the bare view, round by round.
    private static void CrowdRatios(List<string> levels, Dictionary<string, List<RunResult>> results)
    {
        Console.WriteLine();
        Console.WriteLine("| level | +crowd × one-player frame, medians per round | +crowd × bare view | one-player × bare view |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var level in levels)
        {
            string Ratio(string over, string under)
            {
                var ratios = results[over].Select(r => r.MedianMs / results[under].First(u => u.Round == r.Round).MedianMs).Order().ToList();
                return $"{Median(ratios):0.00} ({ratios[0]:0.00}–{ratios[^1]:0.00})";
            }
            Console.WriteLine($"| {level} | {Ratio(level + "+crowd", level + "+player")} | {Ratio(level + "+crowd", level)} | {Ratio(level + "+player", level)} |");
        }
    }

    private static string[] GameArgs(string level, int spawn, double seconds, bool crowd, bool player, string? shots, string? scale)
    {
        var a = new List<string> { "frames-game", "--level", level, "--spawn", Inv(spawn), "--seconds", Inv(seconds) };
        if (crowd) a.Add("--crowd");
        if (player) a.Add("--player");
        if (shots != null) a.AddRange(new[] { "--shot", Path.Combine(shots, $"{level}-spawn{spawn}.png") });
        if (scale != null) a.AddRange(new[] { "--scale", scale });
        return a.ToArray();
    }

    private static string Inv(double v) => v.ToString(CultureInfo.InvariantCulture);

    internal static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private static RunResult? RunChild(string[] childArgs)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under "dotnet Rotfall.Bench.dll" the process is the host; pass the assembly along.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(FrameBench).Assembly.Location);
        foreach (var a in childArgs) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        RunResult? result = null;
        while (p.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith("RESULT ", StringComparison.Ordinal)) result = JsonSerializer.Deserialize<RunResult>(line[7..]);
        p.WaitForExit();
        if (result == null || p.ExitCode != 0)
        {
            Console.Error.WriteLine($"{string.Join(' ', childArgs)} failed (exit {p.ExitCode}): {errors.Result}");
            return null;
        }
        return result;
    }

    internal static void Report(List<double> frameMs, int triangles, int shadowTriangles, int draws, CpuClock cpu)
    {
        if (frameMs.Count == 0) throw new InvalidOperationException("No frames were measured.");
        var (all, main) = cpu.PerFrame(frameMs.Count);
        var r = new RunResult(frameMs.Min(), Median(frameMs), frameMs.Count, triangles, shadowTriangles, draws, 0, all, main);
        Console.WriteLine("RESULT " + JsonSerializer.Serialize(r));
    }
}

/// <param name="CpuMs">Processor time of the whole process per measured frame (the rasteriser's threads included).</param>
/// <param name="MainCpuMs">Processor time of the main thread per measured frame (NaN where the system does not say).</param>
public sealed record RunResult(double MinMs, double MedianMs, int Frames, int Triangles, int ShadowTriangles, int Draws, int Round,
    double CpuMs = double.NaN, double MainCpuMs = double.NaN);

/// <summary>
/// Processor time over the measured frames: on a shared machine it moves far less than wall time with the load, so
/// cases compare better on it. Started on the main thread when measuring starts, read there when it ends.
/// </summary>
internal sealed class CpuClock
{
    private double _allStart = double.NaN, _mainStart = double.NaN, _all = double.NaN, _main = double.NaN;

    public bool Started => !double.IsNaN(_allStart);

    public void Start()
    {
        _allStart = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
        _mainStart = ThreadMs();
    }

    public void Stop()
    {
        if (!Started) return;
        _all = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds - _allStart;
        _main = ThreadMs() - _mainStart;
    }

    public (double All, double Main) PerFrame(int frames) => (_all / frames, _main / frames);

    // Nanoseconds this thread has run, the first field of Linux's schedstat.
    private static double ThreadMs()
    {
        try
        {
            var text = File.ReadAllText("/proc/thread-self/schedstat");
            return double.Parse(text.Split(' ')[0], CultureInfo.InvariantCulture) / 1e6;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return double.NaN;
        }
    }
}
