/*
 * Holds the materials that the crate, barrels and board are painted with, and draws their two
 * textures pixel by pixel in code. Of is the way in: the first call for a runtime runs the private
 * constructor, and later calls return the same instance from the runtime's services. The materials
 * are therefore shared, and changing one at run time changes each prop that uses it.
 */
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Props;

/// <summary>The props' materials and textures, made once per runtime.</summary>
public sealed class PropMaterials
{
    private PropMaterials()
    {
        Planks = new Material("CratePlanks", new Color(0.72f, 0.52f, 0.30f), PlankTexture()) { Smoothness = 0.05f };
        CrateFrame = new Material("CrateFrame", new Color(0.45f, 0.30f, 0.16f)) { Smoothness = 0.05f };
        Steel = new Material("BarrelSteel", new Color(0.22f, 0.38f, 0.52f)) { Smoothness = 0.45f };
        Rim = new Material("BarrelRim", new Color(0.16f, 0.17f, 0.19f)) { Smoothness = 0.6f };
        RedPaint = new Material("ExplosivePaint", new Color(0.78f, 0.12f, 0.08f)) { Smoothness = 0.4f };
        Hazard = new Material("HazardStripes", Color.White, HazardTexture()) { Smoothness = 0.3f, TextureScale = new(4f, 1f) };
        // A vertical scale of 0.25 covers 16 of the texture's 64 rows, the height of one plank.
        Board = new Material("WoodBoard", new Color(0.62f, 0.45f, 0.27f), PlankTexture()) { Smoothness = 0.05f, TextureScale = new(1f, 0.25f) };
    }

    public Material Planks { get; }
    public Material CrateFrame { get; }
    public Material Steel { get; }
    public Material Rim { get; }
    public Material RedPaint { get; }
    public Material Hazard { get; }
    public Material Board { get; }

    public static PropMaterials Of(Runtime runtime) => runtime.Services.GetOrAdd(() => new PropMaterials());

    /// <summary>Diagonal yellow and black bands, the warning on an explosive barrel.</summary>
    private static Texture HazardTexture()
    {
        const int size = 32;
        var t = new Texture(size, size, "Hazard") { Wrap = TextureWrap.Repeat };
        var yellow = new Color(0.98f, 0.78f, 0.08f);
        var black = new Color(0.07f, 0.07f, 0.07f);
        // The bands repeat every 32 pixels, which is also the texture size, so they join without a
        // break when tiled. For example, x + y = 10 is yellow, 20 is black, and 35 wraps to 3 and
        // is yellow again.
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                t.SetPixel(x, y, (x + y) % size < size / 2 ? yellow : black);
        t.Apply();
        return t;
    }

    /// <summary>Planks with darker seams and a little grain.</summary>
    private static Texture PlankTexture()
    {
        const int size = 64;
        var t = new Texture(size, size, "Planks");
        // The fixed seed gives the same grain on each run.
        var random = new Random(5);
        for (var y = 0; y < size; y++)
        {
            // Rows 0, 16, 32 and 48 are seams, which leaves four planks of 15 rows.
            var seam = y % 16 == 0;
            for (var x = 0; x < size; x++)
            {
                var grain = 0.85f + 0.15f * (float)random.NextDouble();
                var v = seam ? 0.45f : grain;
                t.SetPixel(x, y, new Color(v, v, v));
            }
        }
        t.Apply();
        return t;
    }
}
