/*
 * Prints two tables about the game's map without opening a window. One pass over the enabled
 * renderers sums mesh triangles per surface; then, for each quality level, the camera is put at
 * each spawn point and one reused render queue is built to count what that view holds. The quality
 * level and the camera pose are shared state that the loops leave changed, so the closing
 * full-detail figure depends on where they ended.
 */
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Bench.Frames;

/// <summary>
/// Without a window: the map's triangles by surface and version, and what each quality level's camera pass holds
/// from every spawn view (triangles against the level's budget, renderers).
/// </summary>
internal static class ViewStats
{
    private static string q0(RenderWorld w) => w.Quality.Current.Name;

    public static int Run()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1, Headless = true, VirtualTime = true, LogToConsole = false });
        var camera = GameRun.BuildScene(rt, 0, false, out var map);
        var world = RenderWorld.Of(rt);
        var bySurface = new SortedDictionary<string, (int Renderers, int Triangles)>();
        foreach (var r in world.EnabledRenderers)
        {
            if (r is not MeshRenderer { Mesh: { } mesh }) continue;
            // The key is the object name up to its first underscore, plus the detail unless that
            // is Always: an always-drawn Wall_03 counts under Wall.
            var key = r.SceneObject.Name.Split('_')[0] + (r.Detail == RenderDetail.Always ? "" : "/" + r.Detail);
            var (n, t) = bySurface.GetValueOrDefault(key);
            bySurface[key] = (n + 1, t + mesh.TriangleCount);
        }
        Console.WriteLine("| surface | renderers | triangles |");
        Console.WriteLine("|---|---|---|");
        foreach (var (k, (n, t)) in bySurface) Console.WriteLine($"| {k} | {n} | {t} |");

        Console.WriteLine();
        Console.WriteLine("| level | budget | triangles per spawn view (max) | opaque renderers (max) |");
        Console.WriteLine("|---|---|---|---|");
        var queue = new RenderQueue();
        for (var level = 0; level < world.Quality.Levels.Count; level++)
        {
            world.Quality.SetLevel(level);
            var tris = new List<int>();
            var count = 0;
            foreach (var spawn in map.SpawnPoints)
            {
                camera.Transform.Position = spawn.Position + new System.Numerics.Vector3(0, GameRun.EyeHeight, 0);
                camera.Transform.Rotation = spawn.Rotation;
                queue.Build(world, camera, 1280f / 720f);
                tris.Add(queue.Triangles);
                if (Environment.GetEnvironmentVariable("VIEWSTATS_DETAIL") == "1")
                {
                    var parts = queue.Opaque.Concat(queue.Transparent).OfType<MeshRenderer>()
                        .GroupBy(r => r.SceneObject.Name.Split('_')[0] + "/" + r.Detail).Select(g => $"{g.Key}:{g.Sum(r => r.Mesh!.TriangleCount)}");
                    // This view's triangles are already in the list, so the spawn number is the
                    // count minus one, starting at 0.
                    Console.WriteLine($"  {q0(world)} spawn {tris.Count - 1}: {string.Join(" ", parts)}");
                }
                // Keeps the largest opaque count of a single view, not a sum over views.
                count = Math.Max(count, queue.Opaque.Count);
            }
            var q = world.Quality.Current;
            // Max throws on an empty list, so the map must have at least one spawn point.
            Console.WriteLine($"| {q.Name} | {q.TriangleBudget} | {string.Join(" ", tris)} ({tris.Max()}) | {count} |");
        }
        queue.Build(world, camera, 1280f / 720f, fullDetail: true);
        Console.WriteLine($"full detail at the last spawn: {queue.Triangles} triangles");
        return 0;
    }
}
