/*
 * Checks which renderers and lights RenderQueue.Build picks for a camera, and in which order. The
 * nested Scene enters a runtime, adds a camera at the origin looking along +z, and places unit
 * boxes in front of it. A test changes the scene, calls Build, and reads the opaque, transparent
 * and light lists. Since Scene refills one queue, a result must be read before the next Build.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Rotfall.TestKit;

namespace Rotfall.Platform.Tests.Rendering;

/// <summary>What a camera decides to draw: layers, view volume, fog distance, sorting and lights.</summary>
public class RenderQueueTests
{
    private sealed class Scene : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the runtime is entered by the
        /// time the camera object is created.
        /// </summary>
        public readonly EnteredRuntime E = TestRuntimes.CreateEntered();
        public readonly Camera Camera;
        public readonly RenderQueue Queue = new();

        public Scene()
        {
            var cam = new SceneObject("Cam") { Tag = RenderWorld.MainCameraTag };
            Camera = cam.AddComponent(new Camera());
        }

        /// <summary>
        /// Without a material each box gets a new opaque one of its own, named after the box.
        /// </summary>
        public MeshRenderer Box(string name, Vector3 at, int layer = 0, Material? material = null)
        {
            var o = Shapes.Box(name, material ?? new Material(name), at, Vector3.One);
            o.Layer = layer;
            return o.GetComponent<MeshRenderer>()!;
        }

        /// <summary>
        /// Returns the shared queue, not a copy: an earlier result changes with the next call.
        /// </summary>
        public RenderQueue Build()
        {
            Queue.Build(RenderWorld.Of(E.Runtime), Camera, 16f / 9f);
            return Queue;
        }

        public void Dispose() => E.Dispose();
    }

    [Fact]
    public void Layers_outside_the_culling_mask_are_not_drawn()
    {
        using var s = new Scene();
        var body = s.Box("OwnBody", new Vector3(0, 0, 5), layer: 8);
        var wall = s.Box("Wall", new Vector3(0, 0, 8));
        // A mask with all bits set but bit 8, so layer 8 is hidden and layer 0 stays visible.
        s.Camera.CullingMask = ~(1 << 8);

        var q = s.Build();

        Assert.DoesNotContain(body, q.Opaque);
        Assert.Contains(wall, q.Opaque);
        Assert.False(s.Camera.CanSee(body));
        Assert.True(s.Camera.CanSee(wall));
        Assert.False(s.Camera.IsLayerVisible(8));
        Assert.True(s.Camera.IsLayerVisible(0));
    }

    [Fact]
    public void Objects_behind_the_camera_beyond_the_fog_or_switched_off_are_left_out()
    {
        using var s = new Scene();
        var ahead = s.Box("Ahead", new Vector3(0, 0, 10));
        var behind = s.Box("Behind", new Vector3(0, 0, -10));
        // 100 to the side at a depth of 5 is far outside the view cone, though near enough for the
        // fog.
        var aside = s.Box("FarLeft", new Vector3(-100, 0, 5));
        // At 900 it is past the fog limit but still before the camera's far plane, so the two
        // tests can be told apart below.
        var fogged = s.Box("Fogged", new Vector3(0, 0, 900));
        var hidden = s.Box("Hidden", new Vector3(0, 0, 6));
        hidden.Enabled = false;
        var inactive = s.Box("Inactive", new Vector3(0, 0, 7));
        inactive.SceneObject.SetActive(false);

        var q = s.Build();

        Assert.Equal(new[] { ahead }, q.Opaque.ToArray());
        Assert.False(s.Camera.CanSee(behind));
        Assert.False(s.Camera.CanSee(aside));
        Assert.True(s.Camera.CanSee(fogged), "the camera's own view volume reaches it; only fog cuts it");
        RenderWorld.Of(s.E.Runtime).Settings.Fog = false;
        Assert.Contains(fogged, s.Build().Opaque);
    }

    [Fact]
    public void Transparent_renderers_are_drawn_far_to_near_after_the_opaque_ones()
    {
        using var s = new Scene();
        var glass = new Material("Glass") { Blend = MaterialBlend.Transparent };
        // Created near, far, mid, so creation order cannot pass for the sorted one. Blending needs
        // what lies behind to be drawn first, hence far to near.
        var near = s.Box("Near", new Vector3(0, 0, 3), material: glass);
        var far = s.Box("Far", new Vector3(0, 0, 12), material: glass);
        var mid = s.Box("Mid", new Vector3(0, 0, 6), material: glass);
        var solid = s.Box("Solid", new Vector3(0, 0, 4));

        var q = s.Build();

        Assert.Equal(new[] { far, mid, near }, q.Transparent.ToArray());
        Assert.Equal(new[] { solid }, q.Opaque.ToArray());
    }

    [Fact]
    public void Moving_a_parent_moves_the_childs_bounds()
    {
        using var s = new Scene();
        var parent = new SceneObject("Parent");
        var child = s.Box("Child", new Vector3(0, 0, 5));
        // With false the child keeps its local position, (0, 0, 5) under a parent at the origin,
        // and stays in view.
        child.Transform.SetParent(parent.Transform, false);
        Assert.Contains(child, s.Build().Opaque);

        // Puts the child at z = -15, behind the camera, without touching the child itself. Bounds
        // kept from the first Build would still show it.
        parent.Transform.Position = new Vector3(0, 0, -20);

        Assert.DoesNotContain(child, s.Build().Opaque);
    }

    [Fact]
    public void The_nearest_point_lights_are_kept_up_to_the_quality_limit()
    {
        using var s = new Scene();
        var lights = new List<Light>();
        // The lights stand at z = 5, 8, 11 and so on up to 32, so their index is also their order
        // by distance.
        for (var i = 0; i < 10; i++)
            lights.Add(Shapes.PointLight("L" + i, Color.White, 1f, 2f, new Vector3(0, 0, 5 + i * 3)));
        // The nearest light is off and must not use up a place, so the picks start at lights[1].
        lights[0].Enabled = false;
        var quality = GraphicsQuality.Of(s.E.Runtime);

        quality.SetLevel(quality.IndexOf("Low"));
        var low = s.Build();
        // Low allows 2 lights, those at z = 8 and 11.
        Assert.Equal(2, low.PointLightCount);
        Assert.Equal(new[] { lights[1], lights[2] }, low.PointLights.Take(2).ToArray());

        quality.SetLevel(quality.IndexOf("High"));
        var high = s.Build();
        // Nine lights are on and High allows 8, so the one at z = 32 is left out. The array may
        // have places past the count, hence the Take.
        Assert.Equal(8, high.PointLightCount);
        Assert.Equal(lights.Skip(1).Take(8), high.PointLights.Take(8).Select(l => l!));
    }
}
