/*
 * Checks the graphics quality levels: their order, how a choice is clamped, reported and stored,
 * and its effect on what a camera draws. The plain tests create a GraphicsQuality directly, while
 * those on storage and drawing get it from a runtime with GraphicsQuality.Of. Storage is tested by
 * opening several runtimes in turn on one preferences directory.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Rotfall.TestKit;

namespace Rotfall.Platform.Tests.Rendering;

public class GraphicsQualityTests
{
    [Fact]
    public void Levels_run_from_low_to_high_and_change_real_settings()
    {
        var q = new GraphicsQuality();
        var low = q.Levels[q.IndexOf("Low")];
        var medium = q.Levels[q.IndexOf("Medium")];
        var high = q.Levels[q.IndexOf("High")];

        Assert.True(q.IndexOf("Low") < q.IndexOf("Medium") && q.IndexOf("Medium") < q.IndexOf("High"));
        Assert.False(low.ShadowsEnabled);
        Assert.True(medium.ShadowsEnabled && high.ShadowsEnabled);
        Assert.True(high.ShadowMapSize > medium.ShadowMapSize);
        Assert.True(low.FogDistanceScale < medium.FogDistanceScale && medium.FogDistanceScale < high.FogDistanceScale);
        Assert.True(low.ParticleScale < high.ParticleScale);
        Assert.True(low.MaxPointLights < high.MaxPointLights);
        Assert.True(high.MsaaSamples > low.MsaaSamples);
    }

    /// <summary>
    /// Null stands for a first run with nothing stored. Stored values out of range are clamped on
    /// load: 99 becomes the last index, 3, and -4 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(null, GraphicsQuality.DefaultLevel)]
    [InlineData(0, 0)]
    [InlineData(99, 3)]
    [InlineData(-4, 0)]
    public void The_chosen_level_is_kept_for_the_next_run(int? stored, int expected)
    {
        var dir = Path.Combine(Path.GetTempPath(), "rotfall-quality-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Each runtime is disposed before the next one opens, so a level can pass between them
            // only through the directory.
            using (var first = TestRuntimes.Create(prefsDir: dir))
            {
                if (stored is { } s) first.Preferences.SetInt(GraphicsQuality.PreferenceKey, s);
            }
            using (var second = TestRuntimes.Create(prefsDir: dir))
            {
                var q = GraphicsQuality.Of(second);
                Assert.Equal(expected, q.Level);
                q.SetLevel(1);
            }
            // Scoped to the try block, so it is disposed before the finally block deletes its
            // directory.
            using var third = TestRuntimes.Create(prefsDir: dir);
            Assert.Equal(1, GraphicsQuality.Of(third).Level);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Setting_a_level_clamps_and_reports_only_changes()
    {
        var q = new GraphicsQuality();
        var changes = new List<int>();
        q.Changed += changes.Add;

        q.SetLevel(0);
        q.SetLevel(0);
        q.SetLevel(99);
        q.SetLevel(-5);

        Assert.Equal(0, q.Level);
        // The first call reports 0 because the starting level is another one, and the repeat
        // reports nothing. Then 99 is reported as the last index and -5 as 0: listeners receive
        // the clamped value, not the requested one.
        Assert.Equal(new[] { 0, q.Levels.Count - 1, 0 }, changes);
        Assert.Equal(q.Names[0], q.Current.Name);
    }

    [Fact]
    public void The_level_moves_the_fog_and_draw_distance_of_what_a_camera_draws()
    {
        using var e = TestRuntimes.CreateEntered();
        var cam = new SceneObject("Cam").AddComponent(new Camera());
        // A distance of 200 straight ahead lies inside the draw distance of High but beyond that
        // of Low.
        var box = Shapes.Box("FarBox", null, new Vector3(0, 0, 200), Vector3.One).GetComponent<MeshRenderer>()!;
        var quality = GraphicsQuality.Of(e.Runtime);
        var queue = new RenderQueue();

        quality.SetLevel(quality.IndexOf("High"));
        queue.Build(RenderWorld.Of(e.Runtime), cam, 1.7f);
        // Must be read before the second Build, which overwrites the values of the same queue.
        var highFog = queue.FogEnd;
        Assert.Contains(box, queue.Opaque);

        quality.SetLevel(quality.IndexOf("Low"));
        queue.Build(RenderWorld.Of(e.Runtime), cam, 1.7f);

        Assert.True(queue.FogEnd < highFog);
        Assert.DoesNotContain(box, queue.Opaque);
    }
}
