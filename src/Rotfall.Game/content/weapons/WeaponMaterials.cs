/*
 * Holds one runtime's weapon surfaces and computes the small textures they need in code. The first
 * call to Of for a runtime runs the private constructor, which makes three textures and then the
 * materials that use them; later calls get the same set back from the runtime's services. The
 * flash star is made separately, when FlashStar is first read, and then kept. Because models share
 * these materials, recolouring one at run time shows wherever it is in use.
 */
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Weapons;

/// <summary>
/// The surfaces weapons are built from: blued and bare metal, polymer, wood, brass, painted launcher tubes and
/// the grenades' bodies. One set per runtime (the textures are made once and shared by every model).
/// </summary>
public sealed class WeaponMaterials
{
    private Texture? _flashStar;

    private WeaponMaterials()
    {
        // The grain goes to five materials and the stipple to three, so a new seed or cell count
        // here changes those surfaces together.
        var grain = TextureGenerator.Noise(64, new Color(0.78f, 0.78f, 0.8f), Color.White, seed: 21, cells: 4, name: "MetalGrain");
        var woodGrain = WoodGrain();
        var stipple = TextureGenerator.Noise(64, new Color(0.86f, 0.86f, 0.86f), Color.White, seed: 5, cells: 16, octaves: 2,
            name: "PolymerStipple");
        Metal = new Material("WeaponMetal", new Color(0.3f, 0.31f, 0.33f), grain) { Smoothness = 0.75f };
        DarkMetal = new Material("WeaponDarkMetal", new Color(0.19f, 0.19f, 0.2f), grain) { Smoothness = 0.65f };
        BareMetal = new Material("WeaponBareMetal", new Color(0.58f, 0.6f, 0.63f), grain) { Smoothness = 0.9f };
        Polymer = new Material("WeaponPolymer", new Color(0.25f, 0.25f, 0.23f), stipple) { Smoothness = 0.12f };
        Tan = new Material("WeaponTan", new Color(0.55f, 0.47f, 0.33f), stipple) { Smoothness = 0.1f };
        Wood = new Material("WeaponWood", new Color(0.55f, 0.32f, 0.16f), woodGrain) { Smoothness = 0.3f };
        Brass = new Material("WeaponBrass", new Color(0.8f, 0.62f, 0.25f)) { Smoothness = 0.85f };
        Olive = new Material("WeaponOlive", new Color(0.27f, 0.31f, 0.18f), stipple) { Smoothness = 0.2f };
        Glass = new Material("WeaponGlass", new Color(0.25f, 0.45f, 0.55f)) { Smoothness = 1f, EmissionColor = new Color(0.02f, 0.05f, 0.07f) };
        Rubber = new Material("WeaponRubber", new Color(0.05f, 0.05f, 0.05f)) { Smoothness = 0.05f };
        Warning = new Material("WeaponWarning", new Color(0.85f, 0.12f, 0.08f)) { Smoothness = 0.35f };
        Fuel = new Material("WeaponFuel", new Color(0.75f, 0.15f, 0.08f), grain) { Smoothness = 0.5f };
        Frost = new Material("WeaponFrost", new Color(0.55f, 0.8f, 0.95f)) { Smoothness = 0.6f, EmissionColor = new Color(0.05f, 0.12f, 0.18f) };
        Pilot = new Material("WeaponPilotFlame", new Color(0.3f, 0.6f, 1f)) { Unlit = true };
        Exhaust = new Material("WeaponExhaust", new Color(1f, 0.75f, 0.35f)) { Unlit = true, EmissionColor = new Color(1f, 0.6f, 0.2f) };
        Blade = new Material("WeaponBlade", new Color(0.72f, 0.74f, 0.77f), grain) { Smoothness = 0.95f };
    }

    public Material Metal { get; }
    public Material DarkMetal { get; }
    public Material BareMetal { get; }
    public Material Polymer { get; }
    public Material Tan { get; }
    public Material Wood { get; }
    public Material Brass { get; }
    public Material Olive { get; }
    public Material Glass { get; }
    public Material Rubber { get; }
    public Material Warning { get; }
    public Material Fuel { get; }
    public Material Frost { get; }
    public Material Pilot { get; }
    public Material Exhaust { get; }
    public Material Blade { get; }

    /// <summary>A soft core with six rays, for the muzzle flash's star.</summary>
    public Texture FlashStar => _flashStar ??= MakeFlashStar();

    public static WeaponMaterials Of(Runtime runtime) => runtime.Services.GetOrAdd(() => new WeaponMaterials());

    /// <summary>Long stretched streaks: noise sampled far faster along one axis than the other.</summary>
    private static Texture WoodGrain()
    {
        const int size = 64;
        var t = new Texture(size, size, "WoodGrain");
        var dark = new Color(0.62f, 0.6f, 0.58f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Across the image x runs from 0 to almost 1 while y covers only an eighth of
                // that, so the noise changes slowly down the columns and the streaks run along y.
                var n = TextureGenerator.Fractal(x / (float)size, y / (float)size * 0.125f, 31, 8, 3);
                // The x term alone gives three full dark-light bands across the width (6 * pi is
                // three sine periods), and the noise term bends them so they don't look ruled. The
                // result stays within 0 to 1.
                var ring = 0.5f + 0.5f * MathF.Sin((n * 9f + x / (float)size * 6f) * MathF.PI);
                // The blend never drops below 0.35, which keeps the bands gentle: at ring 0 the
                // red channel is 0.62 + 0.35 * 0.38, about 0.75, and at ring 1 it is white.
                t.SetPixel(x, y, Color.Lerp(dark, Color.White, 0.35f + 0.65f * ring));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Puts the shape in the alpha channel alone, over plain white. Border pixels have r of 1 or
    /// more, where both the rays and the core are zero, so the star's square edge stays invisible.
    /// </summary>
    private static Texture MakeFlashStar()
    {
        const int size = 64;
        var t = new Texture(size, size, "FlashStar") { Wrap = TextureWrap.Clamp };
        // With 64 pixels the centre is 31.5, between two pixels, so dx and dy run exactly from -1
        // to 1 and the star is not shifted to one side.
        var c = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x - c) / c;
                var dy = (y - c) / c;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var angle = MathF.Atan2(dy, dx);
                // |cos(3 * angle)| peaks every 60 degrees, which gives the six rays, and the power
                // of 24 makes them thin: 10 degrees off a ray only about 0.03 is left. The last
                // factor fades them out at r = 1, and its Max keeps the corners, where r reaches
                // 1.41, from going negative.
                var rays = MathF.Pow(MathF.Abs(MathF.Cos(angle * 3f)), 24f) * MathF.Max(0f, 1f - r);
                // The core ends at r = 1 / 2.2, about 0.45; squaring it below softens that edge.
                var core = MathF.Max(0f, 1f - r * 2.2f);
                // Core and rays overlap near the middle and can pass 1, so the sum is clamped:
                // pixel (33, 34) gets about 0.63 + 0.88 = 1.51.
                var a = Math.Clamp(core * core + rays, 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        }
        t.Apply();
        return t;
    }
}
