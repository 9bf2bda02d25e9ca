/*
 * Times the game's startup up to its first stepped frame: it creates a non-headless runtime,
 * registers the content inside that runtime's scope, loads the first scene, steps once and prints
 * the readings.
 */
using System.Diagnostics;
using Rotfall.Game;
using Rotfall.Platform.Core;

namespace Rotfall.Bench.Frames;

/// <summary>What the game does before its window opens, timed in a fresh process: runtime, content, first scene.</summary>
internal static class StartupRun
{
    public static int Run()
    {
        var total = Stopwatch.StartNew();
        var rt = new Runtime(new RuntimeOptions { Seed = 1, Headless = false, VirtualTime = false, LogToConsole = false });
        var runtime = total.Elapsed.TotalMilliseconds;
        using (rt.Enter())
        {
            GameContent.Register(rt);
            var content = total.Elapsed.TotalMilliseconds;
            rt.Scenes.Load(GameContent.FirstScene);
            rt.Step(0.001f);
            var scene = total.Elapsed.TotalMilliseconds;
            // All three figures count from the same start, so the cost of one stage is the
            // difference between neighbours.
            Console.WriteLine($"runtime {runtime:0.0} ms, content registered at {content:0.0} ms, first scene built and stepped at {scene:0.0} ms");
        }
        rt.Dispose();
        return 0;
    }
}
