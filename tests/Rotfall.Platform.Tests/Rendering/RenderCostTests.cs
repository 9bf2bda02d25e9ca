/*
 * Checks the cost-saving choices by their results as plain values, lists and shader text.
 * Detection, options, variants and the shadow cache are called directly; the draw lists and the
 * static version need an entered runtime with real renderers. GraphicsQuality supplies the levels,
 * and GraphicsOptions adds the player's own settings and the last renderer name on top. Several
 * expected numbers come from that quality table, so a change to a level can call for changes here
 * too.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Rotfall.TestKit;

namespace Rotfall.Platform.Tests.Rendering;

/// <summary>
/// The decisions that keep frames cheap on slow GL: software renderer detection and multisampling, near and far
/// scenery versions, shader variants per level, when cached static shadows are redrawn, and the quality table.
/// </summary>
public class RenderCostTests
{
    /// <summary>
    /// Names are matched by a part of the text, as the zink row has llvmpipe inside brackets.
    /// "LLVM" by itself must not match, because the radeonsi row names it for a hardware driver. An
    /// empty or missing name does not count as software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("zink Vulkan 1.3(llvmpipe (LLVM 17.0.6, 256 bits))", true)]
    [InlineData("D3D12 (Microsoft Basic Render Driver)", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_recognised_by_name(string? renderer, bool software) =>
        Assert.Equal(software, SoftwareRenderer.IsSoftware(renderer));

    /// <summary>
    /// On and Off win over both renderer and level. Auto needs a known hardware renderer and a
    /// level that asks for multisampling: a null name gives false even on High, and Medium gives
    /// false even on hardware.
    /// </summary>
    [Theory]
    [InlineData(MultisampleMode.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", "High", true)]
    [InlineData(MultisampleMode.Auto, "llvmpipe (LLVM 15.0.7, 256 bits)", "High", false)]
    [InlineData(MultisampleMode.Auto, null, "High", false)]
    [InlineData(MultisampleMode.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", "Medium", false)]
    [InlineData(MultisampleMode.On, "llvmpipe (LLVM 15.0.7, 256 bits)", "Low", true)]
    [InlineData(MultisampleMode.Off, "NVIDIA GeForce RTX 3060/PCIe/SSE2", "Ultra", false)]
    public void Multisampling_is_its_own_setting_and_off_by_default_on_software_gl(MultisampleMode mode, string? renderer,
        string level, bool expected)
    {
        var quality = new GraphicsQuality();
        var options = new GraphicsOptions { Multisampling = mode };
        // Auto decides from the name noted here, so it has to be noted before the question is
        // asked.
        options.NoteRenderer(renderer);
        Assert.Equal(expected, options.WantsMultisampling(quality.Levels[quality.IndexOf(level)]));
    }

    [Fact]
    public void Graphics_options_survive_a_restart_and_bad_stored_values_fall_back()
    {
        // A fresh folder name for each run keeps stored values of other runs out of the test.
        var dir = Path.Combine(Path.GetTempPath(), "rotfall-gfx-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first runtime is disposed at the end of this block, before the second opens the
            // same folder, so the values must have reached the disk by then.
            using (var first = TestRuntimes.Create(prefsDir: dir))
            {
                var o = GraphicsOptions.Of(first);
                o.Multisampling = MultisampleMode.On;
                o.RenderScale = 0.7f;
                o.NoteRenderer("llvmpipe (LLVM 15.0.7, 256 bits)");
            }
            using (var second = TestRuntimes.Create(prefsDir: dir))
            {
                var o = GraphicsOptions.Of(second);
                Assert.Equal(MultisampleMode.On, o.Multisampling);
                Assert.Equal(0.7f, o.RenderScale);
                Assert.Equal("llvmpipe (LLVM 15.0.7, 256 bits)", o.LastRenderer);
                // Written straight to the preferences, past the options object and its checks. The
                // next runtime is the first to read them as options.
                second.Preferences.SetInt(GraphicsOptions.MultisamplingKey, 42);
                second.Preferences.SetFloat(GraphicsOptions.RenderScaleKey, float.NaN);
            }
            using var third = TestRuntimes.Create(prefsDir: dir);
            var t = GraphicsOptions.Of(third);
            Assert.Equal(MultisampleMode.Auto, t.Multisampling);
            // Zero means that the player has chosen no scale, which leaves the choice to the
            // quality level.
            Assert.Equal(0f, t.RenderScale);
        }
        finally
        {
            // The third runtime is disposed when the try block ends, so it is closed before the
            // folder goes.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Zero, negative and infinite values mean no choice and give the level's own scale, 0.5 on Low
    /// and 1 on High. Other values are held within 0.5 to 1, so 0.2 becomes 0.5 and 3 becomes 1.
    /// The last two rows tell falling back from clamping: infinity clamped would give 1 and -1
    /// clamped would give 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, "Low", 0.5f)]
    [InlineData(0f, "High", 1f)]
    [InlineData(0.8f, "Low", 0.8f)]
    [InlineData(0.2f, "High", 0.5f)]
    [InlineData(3f, "Low", 1f)]
    [InlineData(float.PositiveInfinity, "Low", 0.5f)]
    [InlineData(-1f, "High", 1f)]
    public void The_render_scale_is_the_players_within_range_else_the_levels(float chosen, string level, float expected)
    {
        var quality = new GraphicsQuality();
        var options = new GraphicsOptions { RenderScale = chosen };
        Assert.Equal(expected, options.RenderScaleFor(quality.Levels[quality.IndexOf(level)]));
    }

    [Fact]
    public void Near_and_far_versions_hand_over_at_one_distance_and_far_ones_stop_at_the_foliage_distance()
    {
        // A made-up level with three different distances, so that a mix-up between them shows and
        // the real table can change freely.
        var q = new QualityLevel { Name = "T", DetailDistance = 50f, FoliageDistance = 200f, FarShadingDistance = 40f };
        // The list has values just below and exactly at 50 and 200, because a limit belongs to the
        // far side: at 50 the near version is already gone and the far one is drawn.
        foreach (var d in new[] { 0f, 10f, 49.9f, 50f, 120f, 199.9f, 200f, 500f })
        {
            var near = DetailSelection.IsDrawn(RenderDetail.Near, d, q);
            var far = DetailSelection.IsDrawn(RenderDetail.Far, d, q);
            var farFoliage = DetailSelection.IsDrawn(RenderDetail.FarFoliage, d, q);
            Assert.True(DetailSelection.IsDrawn(RenderDetail.Always, d, q));
            Assert.False(near && (far || farFoliage), $"both versions at {d} m");
            // Far has no outer limit, unlike FarFoliage, so solid pieces are still drawn at 500.
            Assert.True(near || far, $"a solid chunk missing at {d} m");
            Assert.Equal(d < 200f, near || farFoliage);
            Assert.Equal(d < 50f, near);
        }
        Assert.False(DetailSelection.UsesFarShading(RenderDetail.Always, 39f, q));
        Assert.True(DetailSelection.UsesFarShading(RenderDetail.Always, 40f, q));
        // Far versions get the cheap shading even at distance 0; for the others the distance
        // decides, with 40 itself already counting as far.
        Assert.True(DetailSelection.UsesFarShading(RenderDetail.Far, 0f, q));
        Assert.True(DetailSelection.UsesFarShading(RenderDetail.FarFoliage, 0f, q));
    }

    [Fact]
    public void A_camera_draws_one_version_of_a_chunk_counts_its_triangles_and_shades_distant_ones_cheaply()
    {
        using var e = TestRuntimes.CreateEntered();
        var camera = new SceneObject("Cam").AddComponent(new Camera { FarClipPlane = 2000f });
        var world = RenderWorld.Of(e.Runtime);
        // Fog cuts off distant objects. With it off and the clip plane at 2000, a missing piece
        // can be put down to its detail kind.
        world.Settings.Fog = false;
        var quality = world.Quality;
        quality.SetLevel(quality.IndexOf("Medium"));
        var level = quality.Current;
        // Each piece is a unit box of 12 triangles on the camera's axis, so all are inside the
        // view and the triangle count gives the number of pieces drawn.
        MeshRenderer Piece(string name, float z, RenderDetail detail)
        {
            var r = Shapes.Box(name, new Material(name), new Vector3(0, 0, z), Vector3.One).GetComponent<MeshRenderer>()!;
            r.Detail = detail;
            return r;
        }
        // z1 is well within the near range; z2 lies halfway between the detail and foliage
        // distances, where far versions take over. The cap of 1000 keeps z2 inside the clip plane
        // if a level sets a huge foliage distance.
        var z1 = level.DetailDistance * 0.5f;
        var z2 = (level.DetailDistance + MathF.Min(level.FoliageDistance, 1000f)) * 0.5f;
        var nearA = Piece("NearA", z1, RenderDetail.Near);
        var farA = Piece("FarA", z1, RenderDetail.Far);
        var nearB = Piece("NearB", z2, RenderDetail.Near);
        var farB = Piece("FarB", z2, RenderDetail.Far);
        var wall = Piece("Wall", z2, RenderDetail.Always);
        var bushes = Piece("Bushes", level.FoliageDistance + 20f, RenderDetail.FarFoliage);
        var house = Piece("House", level.FoliageDistance + 20f, RenderDetail.Far);
        var queue = new RenderQueue();

        queue.Build(world, camera, 1.5f);

        // FarShadedFrom splits the opaque list: entries before it get full shading, those from it
        // on the cheap one. The second part is compared as a set, so its order is left open.
        Assert.Equal(new Renderer[] { nearA }, queue.Opaque.Take(queue.FarShadedFrom));
        Assert.Equal(new HashSet<Renderer> { farB, wall, house }, queue.Opaque.Skip(queue.FarShadedFrom).ToHashSet());
        // nearA, farB, wall and house are drawn, 48 triangles. Pieces left out must not be
        // counted.
        Assert.Equal(4 * 12, queue.Triangles);

        // Full detail picks the near version at any distance, so nearB comes in, far versions drop
        // out, and no entry is shaded cheaply: the split lies at the end of the list.
        queue.Build(world, camera, 1.5f, fullDetail: true);
        Assert.Equal(new HashSet<Renderer> { nearA, nearB, wall }, queue.Opaque.ToHashSet());
        Assert.Equal(queue.Opaque.Count, queue.FarShadedFrom);
        // Neither of these may show up in either build: farA is closer than the detail distance,
        // and bushes lies past the foliage distance.
        _ = (farA, bushes);
    }

    [Fact]
    public void Opaque_renderers_come_near_first()
    {
        using var e = TestRuntimes.CreateEntered();
        var camera = new SceneObject("Cam").AddComponent(new Camera());
        // Created far, near, mid, so that neither creation order nor its reverse passes for
        // sorting by distance.
        var far = Shapes.Box("Far", new Material("F"), new Vector3(0, 0, 30), Vector3.One).GetComponent<MeshRenderer>()!;
        var near = Shapes.Box("Near", new Material("N"), new Vector3(0, 0, 5), Vector3.One).GetComponent<MeshRenderer>()!;
        var mid = Shapes.Box("Mid", new Material("M"), new Vector3(1, 0, 15), Vector3.One).GetComponent<MeshRenderer>()!;
        var queue = new RenderQueue();

        queue.Build(RenderWorld.Of(e.Runtime), camera, 1.5f);

        Assert.Equal(new Renderer[] { near, mid, far }, queue.Opaque);
    }

    [Fact]
    public void Each_level_compiles_a_variant_without_the_features_it_does_not_use()
    {
        var quality = new GraphicsQuality();
        // The first number ends up as POINT_LIGHTS, the second as SHADOW_FILTER and the last flag
        // as FOG. Low sets both flags in between to false, and its source has neither SHADOWS nor
        // SPECULAR.
        var low = ShaderVariant.For(quality.Levels[quality.IndexOf("Low")], fog: true);
        var medium = ShaderVariant.For(quality.Levels[quality.IndexOf("Medium")], fog: true);
        var high = ShaderVariant.For(quality.Levels[quality.IndexOf("High")], fog: true);
        var far = ShaderVariant.Far(fog: true);

        Assert.Equal(new ShaderVariant(2, 0, false, false, true), low);
        Assert.Equal(new ShaderVariant(4, 0, true, true, true), medium);
        Assert.Equal(new ShaderVariant(8, 1, true, true, true), high);
        Assert.Equal(new ShaderVariant(0, 0, false, false, true), far);
        // Variants compare by value, so four distinct ones show that no two of these share a
        // program.
        Assert.Equal(4, new[] { low, medium, high, far }.Distinct().Count());

        var source = "#version 330\nvoid main() {}\n";
        var lowSource = low.Apply(source);
        // GLSL wants #version ahead of all other code, so the defines go right behind that line. A
        // source without one offers no place for them, which is why Apply throws below.
        Assert.StartsWith("#version 330\n#define POINT_LIGHTS 2\n", lowSource);
        Assert.DoesNotContain("SHADOWS", lowSource);
        Assert.DoesNotContain("SPECULAR", lowSource);
        Assert.Contains("#define FOG 1", lowSource);
        Assert.Contains("#define SHADOWS 1", high.Apply(source));
        Assert.Contains("#define SHADOW_FILTER 1", high.Apply(source));
        Assert.DoesNotContain("FOG", ShaderVariant.Far(fog: false).Apply(source));
        Assert.Throws<ArgumentException>(() => low.Apply("no version line"));
    }

    /// <summary>
    /// The shaders are compared as text: the trimmed gl_Position lines must be the same character
    /// for character. Single throws unless exactly one line in a source starts that way, so each
    /// shader must keep one such assignment on a line of its own.
    /// </summary>
    [Fact]
    public void The_depth_pre_pass_places_vertices_exactly_where_every_lit_variant_does()
    {
        // A lit pass tested less-or-equal against the pre-pass's depth loses pixels wherever the two positions
        // differ by a rounding step, so both shaders compute them alike and keep them invariant.
        static string PositionLine(string source) =>
            source.Split('\n').Select(l => l.Trim()).Single(l => l.StartsWith("gl_Position", StringComparison.Ordinal));
        var quality = new GraphicsQuality();
        var depth = Backends.ShaderSources.DepthVertex;
        Assert.Contains("invariant gl_Position;", depth);
        // Takes in the real levels with fog and the far variant without it, so a feature switch
        // that touches the position line is noticed.
        var variants = quality.Levels.Select(l => ShaderVariant.For(l, fog: true)).Append(ShaderVariant.Far(fog: false));
        foreach (var variant in variants)
        {
            var lit = variant.Apply(Backends.ShaderSources.LitVertex);
            Assert.Contains("invariant gl_Position;", lit);
            Assert.Equal(PositionLine(depth), PositionLine(lit));
        }
    }

    [Fact]
    public void Static_shadows_are_redrawn_only_when_the_sun_the_cell_the_size_or_the_static_set_changes()
    {
        var cache = new ShadowCache();
        var sun = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));
        // Asking also stores the values, so the same question gives false the second time. A
        // caller that gets true has to redraw, as it will not be told again.
        Assert.True(cache.NeedsRedraw(sun, (1, 2), 1024, 5));
        Assert.False(cache.NeedsRedraw(sun, (1, 2), 1024, 5));
        // A longer vector with the same direction is the same sun, so no redraw follows.
        Assert.False(cache.NeedsRedraw(sun * 3f, (1, 2), 1024, 5));

        // Each row keeps the row before it and changes one more value: sun, then cell, then size,
        // then version. The order matters, as the cache compares with the last question; a
        // shuffled row would change several values at once.
        var cases = new (Vector3 Sun, (int, int) Cell, int Size, int Version)[]
        {
            (Vector3.Normalize(new Vector3(0.35f, -1f, 0.2f)), (1, 2), 1024, 5),
            (Vector3.Normalize(new Vector3(0.35f, -1f, 0.2f)), (2, 2), 1024, 5),
            (Vector3.Normalize(new Vector3(0.35f, -1f, 0.2f)), (2, 2), 2048, 5),
            (Vector3.Normalize(new Vector3(0.35f, -1f, 0.2f)), (2, 2), 2048, 6),
        };
        foreach (var c in cases)
        {
            Assert.True(cache.NeedsRedraw(c.Sun, c.Cell, c.Size, c.Version), $"change to {c}");
            Assert.False(cache.NeedsRedraw(c.Sun, c.Cell, c.Size, c.Version));
        }
        // The values stay the same as in the last question, so the redraw can come from Invalidate
        // alone.
        cache.Invalidate();
        Assert.True(cache.NeedsRedraw(cases[^1].Sun, cases[^1].Cell, cases[^1].Size, cases[^1].Version));

        // Cells come from rounding down: 4.9 / 5 gives 0 and 5 / 5 gives 1. The -0.1 checks that
        // it is not rounding towards zero, which would put it in cell 0 instead of -1.
        Assert.Equal((0, 0), ShadowCache.CellOf(new Vector2(0.1f, 4.9f), 5f));
        Assert.Equal((-1, 1), ShadowCache.CellOf(new Vector2(-0.1f, 5f), 5f));
    }

    [Fact]
    public void Static_renderers_coming_going_or_changing_kind_make_cached_shadows_stale()
    {
        using var e = TestRuntimes.CreateEntered();
        var world = RenderWorld.Of(e.Runtime);
        var wall = Shapes.Box("Wall", null, Vector3.Zero, Vector3.One).GetComponent<MeshRenderer>()!;
        // Read while the wall is not yet static, so the first rise comes from the change of kind.
        var v0 = world.StaticVersion;

        wall.Static = true;
        var v1 = world.StaticVersion;
        wall.Enabled = false;
        var v2 = world.StaticVersion;
        wall.Enabled = true;
        var v3 = world.StaticVersion;
        // The crate is not static, so adding and disabling it must leave the version at v3.
        // Otherwise each moving object would force a redraw of the cached shadows.
        var crate = Shapes.Box("Crate", null, Vector3.One, Vector3.One).GetComponent<MeshRenderer>()!;
        crate.Enabled = false;

        Assert.True(v0 < v1 && v1 < v2 && v2 < v3);
        Assert.Equal(v3, world.StaticVersion);
    }

    [Fact]
    public void The_quality_table_spends_more_from_low_to_ultra()
    {
        var levels = new GraphicsQuality().Levels;
        // Starts at 1 because each level is compared with the one before it. Budget and detail
        // distance must really grow, while foliage distance and render scale may stay equal.
        for (var i = 1; i < levels.Count; i++)
        {
            var a = levels[i - 1];
            var b = levels[i];
            Assert.True(a.TriangleBudget < b.TriangleBudget, $"{a.Name} → {b.Name} budget");
            Assert.True(a.DetailDistance < b.DetailDistance, $"{a.Name} → {b.Name} detail distance");
            Assert.True(a.FoliageDistance <= b.FoliageDistance, $"{a.Name} → {b.Name} foliage distance");
            Assert.True(a.RenderScale <= b.RenderScale, $"{a.Name} → {b.Name} render scale");
        }
        // These rules hold within one level. Detail distance must stay below foliage distance, or
        // far foliage would have no range left to be drawn in.
        foreach (var l in levels)
        {
            Assert.InRange(l.RenderScale, GraphicsOptions.MinRenderScale, GraphicsOptions.MaxRenderScale);
            // Far versions stop well inside the fog, where it already hides most of what pops.
            Assert.True(l.DetailDistance < l.FoliageDistance);
            Assert.True(l.ShadowDistance <= l.DetailDistance, $"{l.Name}: shadows reach past the near versions");
        }
        // Pins both ends of the table; the render scale cases above count on 0.5 for Low.
        Assert.Equal(0.5f, levels[0].RenderScale);
        Assert.Equal(1f, levels[^1].RenderScale);
    }
}
