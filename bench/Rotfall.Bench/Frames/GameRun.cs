/*
 * Renders one fixed scene in a window and reports how long its frames took. Run sets the quality
 * level, has BuildScene load the map and place the camera, then hands control to WindowedHost,
 * whose AfterFrame callback collects frame times and moves the camera. Once the host returns,
 * FrameBench.Report prints the result line for the process that started this one. BuildScene is
 * also called by FloorRun with a headless runtime, so a change to the camera or spawn point there
 * moves both sides of the comparison.
 */
using System.Globalization;
using System.Numerics;
using Rotfall.Game.Content.Characters;
using Rotfall.Game.Content.Maps;
using Rotfall.Game.Content.Weapons;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Hosting;
using Rotfall.Platform.Rendering;

namespace Rotfall.Bench.Frames;

/// <summary>
/// One windowed run of the game's renderer: the real map, the real backend, the player's eye at a spawn point
/// (optionally with 20 players, 15 goblins and 100 props in front), no frame cap. Prints its frame times.
/// </summary>
internal static class GameRun
{
    public const float EyeHeight = 1.6f;
    /// <summary>
    /// Seconds at the start whose frames are not recorded; the walk and the screenshot series also
    /// begin here.
    /// </summary>
    private const double WarmUp = 2.0;

    /// <summary>
    /// A null Shot takes no pictures and a null Scale leaves the render scale alone. Walk is in
    /// world units per second, with 0 standing still; Shots above 1 turns the single picture into a
    /// numbered series.
    /// </summary>
    public sealed record Options(string Level, int Spawn, double Seconds, bool Crowd, bool Player, string? Shot, float? Scale, float Walk, int Shots)
    {
        /// <summary>
        /// Options with a value take the next argument by advancing i. Numbers are read in the
        /// invariant culture, matching how FrameBench writes them for its child processes.
        /// </summary>
        public static Options Parse(ReadOnlySpan<string> a)
        {
            string level = "Medium";
            int spawn = 0;
            double seconds = 8;
            var crowd = false;
            var player = false;
            string? shot = null;
            float? scale = null;
            float walk = 0;
            var shots = 1;
            for (var i = 0; i < a.Length; i++)
            {
                switch (a[i])
                {
                    case "--level": level = a[++i]; break;
                    case "--spawn": spawn = int.Parse(a[++i], CultureInfo.InvariantCulture); break;
                    case "--seconds": seconds = double.Parse(a[++i], CultureInfo.InvariantCulture); break;
                    case "--crowd": crowd = true; break;
                    case "--player": player = true; break;
                    case "--shot": shot = a[++i]; break;
                    case "--scale": scale = float.Parse(a[++i], CultureInfo.InvariantCulture); break;
                    case "--walk": walk = float.Parse(a[++i], CultureInfo.InvariantCulture); break;
                    case "--shots": shots = int.Parse(a[++i], CultureInfo.InvariantCulture); break;
                    default: throw new ArgumentException($"Unknown option {a[i]}.");
                }
            }
            return new Options(level, spawn, seconds, crowd, player, shot, scale, walk, shots);
        }
    }

    public static int Run(Options o)
    {
        // The process id gives each run its own preferences folder, so runs do not share saved
        // settings.
        var prefs = Path.Combine(Path.GetTempPath(), "rotfall-frames-" + Environment.ProcessId);
        var rt = new Runtime(new RuntimeOptions { Seed = 1, PreferencesDirectory = prefs, Headless = false, VirtualTime = false, LogToConsole = false });
        var quality = GraphicsQuality.Of(rt);
        var level = quality.IndexOf(o.Level);
        if (level < 0)
        {
            Console.Error.WriteLine($"Unknown level {o.Level}; levels: {string.Join(", ", quality.Names)}");
            return 2;
        }
        quality.SetLevel(level);
        if (o.Scale is { } scale) GraphicsOptions.Of(rt).RenderScale = scale;

        var camera = BuildScene(rt, o.Spawn, o.Crowd, out _, o.Player);
        var frames = new List<double>();
        var last = -1.0;
        var cpu = new CpuClock();
        var start = camera.Transform.Position;
        var shots = new List<(double, string)>();
        // One picture near the end, or a series over the walk (for judging how distant scenery switches versions).
        if (o.Shot != null && o.Shots <= 1) shots.Add((o.Seconds - 0.5, o.Shot));
        // Spreads the pictures evenly from the warm-up to 0.3 s before the end: three in 8 s fall
        // at 2, 4.85 and 7.7 s. Needing more than one keeps the divisor above zero.
        for (var i = 0; o.Shot != null && o.Shots > 1 && i < o.Shots; i++)
            shots.Add((WarmUp + (o.Seconds - WarmUp - 0.3) * i / (o.Shots - 1), Path.ChangeExtension(o.Shot, null) + $"-{i:00}.png"));
        var host = new HostOptions
        {
            Width = 1280, Height = 720, TargetFps = 0, QuitAfter = o.Seconds, Screenshots = shots,
            AfterFrame = now =>
            {
                // Records the gap between two callbacks once the earlier one is past the warm-up.
                // The first callback after the warm-up only starts the processor clock, so both
                // measures cover the same frames.
                if (last >= WarmUp) frames.Add((now - last) * 1000.0);
                else if (now >= WarmUp) cpu.Start();
                last = now;
                // Read inside the callback, so the host's shutdown is not counted. A further call
                // would only measure again from the same start.
                if (now >= o.Seconds) cpu.Stop();
                // Worked out from the start point and the time, not added up per frame, so slow
                // and fast runs follow the same path: at speed 3, 4 s into the run, the camera is
                // 6 units along.
                if (o.Walk > 0) camera.Transform.Position = start + camera.Transform.Forward * (float)(o.Walk * Math.Max(0, now - WarmUp));
            },
        };
        var backend = RenderWorld.Of(rt).Backend;
        var code = WindowedHost.Run(rt, host);
        if (code != 0) return code;
        backend = RenderWorld.Of(rt).Backend;
        // The triangle and draw counts are those of the last frame alone, while the times cover
        // all recorded frames.
        FrameBench.Report(frames, backend.LastFrameTriangles, backend.LastFrameShadowTriangles, backend.LastFrameDrawCalls, cpu);
        // The result is already printed, so a folder that is missing or still in use must not fail
        // the run.
        try
        {
            Directory.Delete(prefs, true);
        }
        catch (IOException)
        {
        }
        return 0;
    }

    /// <summary>
    /// The map built and a camera at the eye of a player standing on spawn point <paramref name="spawn"/>; with
    /// <paramref name="player"/> that player is there as in a match (see <see cref="AddLocalPlayer"/>).
    /// </summary>
    public static Camera BuildScene(Runtime rt, int spawn, bool crowd, out MapDescription map, bool player = false)
    {
        MapDescription? built = null;
        // The callback stores the map in built while the scene loads, so the check after the step
        // catches a load that never ran it.
        rt.Scenes.Register(JurrasicMap.SceneName, JurrasicMap.BuildIndex, _ => built = JurrasicMap.Build(rt));
        rt.Scenes.Load(JurrasicMap.SceneName);
        rt.Step(0.001f);
        map = built ?? throw new InvalidOperationException("The map scene did not build.");
        // The helpers below that create objects are not handed a runtime, so this one is made
        // current until the method returns.
        using var _ = rt.Enter();
        map.SceneCamera.SetActive(false);
        // Wraps around, so with 6 spawn points index 8 means point 2.
        var point = map.SpawnPoints[spawn % map.SpawnPoints.Count];
        var eye = point.Position + new Vector3(0, EyeHeight, 0);
        // Aims at a point 10 units ahead and 0.8 lower, a tilt of under 5 degrees for a level
        // forward.
        var camera = Shapes.MainCamera(eye, eye + point.Forward * 10f - new Vector3(0, 0.8f, 0), 60f);
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 1000f;
        if (crowd) AddCrowd(rt, eye, point.Forward, map);
        if (player) AddLocalPlayer(camera, point.Position, point.Forward);
        return camera;
    }

    /// <summary>
    /// The local player as a match has him: his body on the layer his camera leaves out (still casting its shadow,
    /// so the moving shadow casters' pass runs) and a rifle in first person.
    /// </summary>
    private static void AddLocalPlayer(Camera camera, Vector3 feet, Vector3 forward)
    {
        var body = CharacterAnimations.Build("LocalPlayer", CharacterLooks.Human1, withAnimator: false);
        body.Transform.Position = feet;
        // The height is dropped from the direction so the body stands upright even if the spawn
        // direction slopes.
        body.Transform.Rotation = RotationUtil.LookRotation(Vector3.Normalize(new Vector3(forward.X, 0, forward.Z)), VectorUtil.Up);
        PlayerNetworkManager.SetLayerRecursively(body, PlayerNetworkManager.OwnBodyLayer);
        // Every bit is set except the body's layer, which must be the layer given to the body just
        // above.
        camera.CullingMask = ~(1 << PlayerNetworkManager.OwnBodyLayer);
        // Build can return null, in which case the run goes on without a weapon.
        FirstPersonWeapons.Build(WeaponNames.AK47, CharacterLooks.Human1, camera.Transform)?.SetActive(true);
    }

    /// <summary>20 players, 15 goblins and 100 props spread over the view in front of the camera.</summary>
    private static void AddCrowd(Runtime rt, Vector3 eye, Vector3 forward, MapDescription map)
    {
        var flat = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z));
        // Flat turned a quarter about the vertical: facing +Z gives +X.
        var right = new Vector3(flat.Z, 0, -flat.X);
        // The fixed seed gives each run the same crowd. Every draw comes from this one sequence,
        // so an added or moved call shifts everything placed after it.
        var rng = new Random(7);
        Vector3 Spot(float near, float far)
        {
            // Sideways spread grows with distance, up to 0.45 of it either way, which keeps the
            // crowd in a wedge before the camera: at 20 units, 9 to each side.
            var d = near + (float)rng.NextDouble() * (far - near);
            var side = ((float)rng.NextDouble() - 0.5f) * d * 0.9f;
            var p = eye + flat * d + right * side;
            p.Y = map.Ground.HeightAt(p.X, p.Z);
            return p;
        }
        for (var i = 0; i < 20; i++)
        {
            // Every third player is a zombie, which makes 7 zombies and 13 humans.
            var c = CharacterAnimations.Build("Player" + i, i % 3 == 0 ? CharacterLooks.Zombie1 : CharacterLooks.Human1);
            c.Transform.Position = Spot(4f, 30f);
            c.Transform.Rotation = RotationUtil.Euler(0, rng.Next(360), 0);
        }
        for (var i = 0; i < 15; i++)
        {
            var g = CharacterAnimations.Build("Goblin" + i, CharacterLooks.Goblin);
            g.Transform.Position = Spot(6f, 35f);
            g.Transform.Rotation = RotationUtil.Euler(0, rng.Next(360), 0);
        }
        var crate = new Material("BenchProp", new Color(0.55f, 0.42f, 0.28f), TextureGenerator.Noise(64, new Color(0.8f, 0.8f, 0.8f), Color.White, 3, 8, 3, "BenchPropGrain"));
        for (var i = 0; i < 100; i++)
        {
            var size = new Vector3(0.5f + (float)rng.NextDouble(), 0.5f + (float)rng.NextDouble(), 0.5f + (float)rng.NextDouble());
            // Raised by half its height because the box is placed by its centre, so it rests on
            // the ground.
            var p = Spot(3f, 40f) + new Vector3(0, size.Y * 0.5f, 0);
            Shapes.Box("Prop" + i, crate, p, size);
        }
    }
}
