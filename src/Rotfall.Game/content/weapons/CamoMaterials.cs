/*
 * Supplies the weapon skins as materials that are looked up by name. Register hands the resource
 * store one factory per name, and a factory builds its texture and material only when it is run.
 * Four skins share the Blotches recipe, Tiger is drawn pixel by pixel, and Gold is a tinted noise.
 * Register has to run before something loads a skin by name, as the armory's swatches do.
 */
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Weapons;

/// <summary>
/// The camouflage skins, registered as materials of the resource store under the names the preferences hold
/// ("CurCamo" + weapon name = one of these, or "default"). Textures are made on first use.
/// </summary>
public static class CamoMaterials
{
    public const string Default = "default";

    /// <summary>
    /// A new skin needs an entry here and a factory in Register under exactly the same string. The
    /// armory lays out its swatches in this order, after the default.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = ["Woodland", "Desert", "Urban", "Tiger", "Arctic", "Gold"];

    public static void Register(Runtime runtime)
    {
        var t = runtime.Templates;
        t.RegisterAsset("Woodland", () => Blotches("Woodland", 11, new Color(0.36f, 0.4f, 0.24f), new Color(0.22f, 0.27f, 0.15f),
            new Color(0.42f, 0.33f, 0.21f), new Color(0.09f, 0.09f, 0.07f)));
        t.RegisterAsset("Desert", () => Blotches("Desert", 23, new Color(0.78f, 0.68f, 0.5f), new Color(0.62f, 0.5f, 0.34f),
            new Color(0.5f, 0.4f, 0.27f), new Color(0.86f, 0.8f, 0.66f)));
        t.RegisterAsset("Urban", () => Blotches("Urban", 37, new Color(0.55f, 0.56f, 0.58f), new Color(0.32f, 0.33f, 0.35f),
            new Color(0.75f, 0.76f, 0.77f), new Color(0.14f, 0.14f, 0.15f)));
        t.RegisterAsset("Arctic", () => Blotches("Arctic", 41, new Color(0.92f, 0.94f, 0.96f), new Color(0.72f, 0.77f, 0.82f),
            new Color(0.5f, 0.56f, 0.62f)));
        t.RegisterAsset("Tiger", () => new Material("Tiger", Color.White, TigerStripes()) { Smoothness = 0.3f, TextureScale = new(2f, 2f) });
        t.RegisterAsset("Gold", () => new Material("Gold", new Color(0.95f, 0.74f, 0.26f),
            TextureGenerator.Noise(64, new Color(0.82f, 0.8f, 0.76f), Color.White, seed: 53, cells: 6, name: "GoldLeaf"))
        {
            Smoothness = 0.95f, EmissionColor = new Color(0.08f, 0.05f, 0.0f),
        });
    }

    /// <summary>
    /// The material colour stays white so that the palette shows unchanged. The palette may vary in
    /// length: Arctic passes three colours, the others four.
    /// </summary>
    private static Material Blotches(string name, int seed, params Color[] palette) =>
        new(name, Color.White, TextureGenerator.Camouflage(128, palette, seed, cells: 3, name: name))
        {
            Smoothness = 0.25f, TextureScale = new(1.5f, 1.5f),
        };

    /// <summary>Dark wavering bands across an orange ground.</summary>
    private static Texture TigerStripes()
    {
        const int size = 128;
        var t = new Texture(size, size, "Tiger");
        var ground = new Color(0.88f, 0.5f, 0.14f);
        var light = new Color(0.96f, 0.78f, 0.45f);
        var stripe = new Color(0.08f, 0.06f, 0.05f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = x / (float)size;
                var v = y / (float)size;
                var wobble = TextureGenerator.Fractal(u, v, 61, 4, 3);
                // Five sine periods cross the width, each about 25.6 pixels. The sine is above
                // 0.55 for roughly 31% of a period, so a stripe is about 8 pixels wide before the
                // wobble bends it. A wobble change of 0.1 shifts the phase by 0.16 periods, or
                // about 4 pixels.
                var band = MathF.Sin((u * 5f + wobble * 1.6f) * MathF.Tau);
                var shade = TextureGenerator.Fractal(u, v, 67, 3, 2);
                // A shade of 1 goes only 60% of the way to the light colour, so the ground stays
                // orange.
                var c = band > 0.55f ? stripe : Color.Lerp(ground, light, shade * 0.6f);
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }
}
