/*
 * Draws a fixed view with as little work as possible, to give the game's frame times something to
 * be divided by. Run has CollectView build the scene in a headless runtime and copy the visible
 * meshes into plain lists; that runtime is gone before the window opens. Upload then moves the
 * lists to the GPU, which needs the window's GL context, and the loop draws them until time is up.
 * The figures leave through FrameBench.Report as the line the comparing process reads. Bare stands
 * apart and times only the opening of a window.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Color = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Rotfall.Bench.Frames;

/// <summary>
/// The floor: a bare Raylib program drawing the geometry the game sees from the same spawn view (every opaque
/// map mesh in the view at full detail and High's draw distance, merged into a few big meshes) with a basic
/// vertex-colour and sun shader, no shadows, no sky, no multisampling, in a 1280×720 window. What a frame of
/// that view costs at the least on this machine's GL.
/// </summary>
internal static unsafe class FloorRun
{
    /// <summary>
    /// Seconds of drawing left out of the figures; GameRun leaves out the same span, so the two
    /// compare.
    /// </summary>
    private const double WarmUp = 2.0;

    /// <summary>
    /// The three input names are those raylib binds mesh data to by default. Positions are already
    /// in world space, so one viewProj serves all meshes and no model matrix is needed.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 viewProj;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragColor = vertexColor;
            fragNormal = vertexNormal;
            gl_Position = viewProj * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Brightness runs from 0.45 on faces turned away from the light to about 1 on faces turned to
    /// it.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragNormal;
        out vec4 finalColor;
        void main()
        {
            float l = 0.45 + 0.55 * max(dot(normalize(fragNormal), vec3(0.45, 0.75, 0.5)), 0.0);
            finalColor = vec4(fragColor.rgb * l, 1.0);
        }
        """;

    /// <summary>A bare window's start-up: milliseconds from process start to its first frame shown, as the game logs it.</summary>
    public static int Bare()
    {
        var before = Since();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare");
        var open = Since();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(89, 128, 179, 255));
        Raylib.EndDrawing();
        // The last reading is taken after EndDrawing has presented the frame, so it covers the
        // first swap.
        Console.WriteLine($"Start-up: {before:0} ms before the window, window open at {open:0} ms, first frame shown at {Since():0} ms after the process started.");
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Counts from the start time the system recorded, so loading the .NET runtime before Main is
    /// included.
    /// </summary>
    private static double Since() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public static int Run(int spawn, double seconds)
    {
        var (culled, twoSided, vp) = CollectView(spawn);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No flags means no vsync and no multisampling; with the target rate of 0 below, nothing
        // holds frames back.
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(1280, 720, "floor");
        Raylib.SetTargetFPS(0);
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        var loc = Raylib.GetShaderLocation(shader, "viewProj");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var one = culled.Select(Upload).ToList();
        var two = twoSided.Select(Upload).ToList();
        var triangles = culled.Concat(twoSided).Sum(m => m.Indices.Count / 3);

        var frames = new List<double>();
        var wall = Stopwatch.StartNew();
        // Negative until a frame has ended, so the first pass can never be recorded as a frame
        // time.
        var last = -1.0;
        var cpu = new CpuClock();
        while (wall.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(180, 205, 200, 255));
            Rlgl.EnableDepthTest();
            // System.Numerics multiplies row vectors and the shader column vectors, hence the
            // transpose.
            Raylib.SetShaderValueMatrix(shader, loc, Matrix4x4.Transpose(vp));
            // Single-sided and double-sided meshes are drawn in two groups, so culling is switched
            // per group and not per mesh; it is turned on again before the frame ends.
            Rlgl.EnableBackfaceCulling();
            foreach (var m in one) Raylib.DrawMesh(m, material, Matrix4x4.Identity);
            Rlgl.DisableBackfaceCulling();
            foreach (var m in two) Raylib.DrawMesh(m, material, Matrix4x4.Identity);
            Rlgl.EnableBackfaceCulling();
            Raylib.EndDrawing();
            var now = wall.Elapsed.TotalSeconds;
            // A frame counts only if it also began after the warm-up. With frames ending at 1.99,
            // 2.01 and 2.03 s, the second starts the processor clock and the third is the first
            // recorded, at 20 ms.
            if (last >= WarmUp) frames.Add((now - last) * 1000.0);
            else if (now >= WarmUp) cpu.Start();
            last = now;
        }
        // Stopped before the window closes, so teardown is not charged to the frames.
        cpu.Stop();
        Raylib.CloseWindow();
        // Report throws when no frame was recorded, so the run must last longer than the warm-up.
        FrameBench.Report(frames, triangles, 0, one.Count + two.Count, cpu);
        return 0;
    }

    /// <summary>
    /// Positions, Normals and Colors run in parallel, one entry per vertex; Indices holds three
    /// entries per triangle.
    /// </summary>
    private sealed class Merged
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<(byte, byte, byte, byte)> Colors = new();
        public readonly List<ushort> Indices = new();
    }

    /// <summary>World-space copies of the opaque meshes the spawn camera sees, in meshes of at most 65 535 vertices.</summary>
    private static (List<Merged> Culled, List<Merged> TwoSided, Matrix4x4 ViewProj) CollectView(int spawn)
    {
        // Disposed on return, which is fine because the result holds only copied values.
        using var rt = new Runtime(new RuntimeOptions { Seed = 1, Headless = true, VirtualTime = true, LogToConsole = false });
        var camera = GameRun.BuildScene(rt, spawn, false, out _);
        var world = RenderWorld.Of(rt);
        world.Quality.SetLevel(world.Quality.IndexOf("High"));
        var queue = new RenderQueue();
        // The aspect ratio must match the window size in Run, or the picked meshes and the
        // projection would not fit the picture.
        queue.Build(world, camera, 1280f / 720f, fullDetail: true);
        var culled = new List<Merged>();
        var twoSided = new List<Merged>();
        foreach (var r in queue.Opaque)
        {
            if (r is not MeshRenderer { Mesh: { } mesh }) continue;
            var m = r.SharedMaterial;
            var list = m is { DoubleSided: true } ? twoSided : culled;
            // Indices are 16-bit, so a mesh that would overfill the batch opens a new one: 65,000
            // vertices plus 600 is over 65,535.
            if (list.Count == 0 || list[^1].Positions.Count + mesh.VertexCount > ushort.MaxValue) list.Add(new Merged());
            var target = list[^1];
            var matrix = r.GetDrawMatrix();
            var tint = m?.Color ?? Rotfall.Platform.Core.Color.White;
            var start = target.Positions.Count;
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                target.Positions.Add(Vector3.Transform(mesh.Vertices[i], matrix));
                // A vertex without a normal gets straight up; normalising undoes any scale in the
                // matrix.
                target.Normals.Add(Vector3.Normalize(Vector3.TransformNormal(i < mesh.Normals.Length ? mesh.Normals[i] : VectorUtil.Up, matrix)));
                var c = i < mesh.Colors.Length ? mesh.Colors[i] * tint : tint;
                target.Colors.Add(c.ToBytes());
            }
            var tris = mesh.Triangles;
            // The game's triangles are clockwise from the front; GL's front is counter-clockwise.
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                // Mesh indices count from 0, so they are shifted by the vertices already in the
                // batch: with start 100, triangle 0, 1, 2 becomes 100, 102, 101.
                target.Indices.Add((ushort)(start + tris[i]));
                target.Indices.Add((ushort)(start + tris[i + 2]));
                target.Indices.Add((ushort)(start + tris[i + 1]));
            }
        }
        return (culled, twoSided, queue.View * queue.Projection);
    }

    /// <summary>
    /// Copies the lists into unmanaged memory from raylib's own allocator, since its mesh holds raw
    /// pointers.
    /// </summary>
    private static RlMesh Upload(Merged m)
    {
        var n = m.Positions.Count;
        var rm = new RlMesh { VertexCount = n, TriangleCount = m.Indices.Count / 3 };
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        rm.Indices = (ushort*)Raylib.MemAlloc((uint)(m.Indices.Count * sizeof(ushort)));
        for (var i = 0; i < n; i++)
        {
            rm.Vertices[i * 3] = m.Positions[i].X;
            rm.Vertices[i * 3 + 1] = m.Positions[i].Y;
            rm.Vertices[i * 3 + 2] = m.Positions[i].Z;
            rm.Normals[i * 3] = m.Normals[i].X;
            rm.Normals[i * 3 + 1] = m.Normals[i].Y;
            rm.Normals[i * 3 + 2] = m.Normals[i].Z;
            (rm.Colors[i * 4], rm.Colors[i * 4 + 1], rm.Colors[i * 4 + 2], rm.Colors[i * 4 + 3]) = m.Colors[i];
        }
        for (var i = 0; i < m.Indices.Count; i++) rm.Indices[i] = m.Indices[i];
        // Fills in the GPU buffer ids through the ref, so the struct must be returned after this
        // call; false marks the data as static.
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }
}
