/*
 * Fills one array with a material for each MapSurface value in the constructor, and the indexer
 * then reads it with the surface's numeric value as the position. Three noise textures are
 * generated first because the opaque lit materials take them as input; Solid and Shiny share one
 * and differ in smoothness. The array is not changed after construction, so repeated lookups of a
 * surface return the same Material instance.
 */
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Maps;

/// <summary>
/// The map's materials: white-based so vertex colours give every piece its own tint, with soft procedural grain
/// so large faces do not look flat.
/// </summary>
public sealed class MapPalette
{
    private readonly Material[] _materials;

    public MapPalette(string prefix)
    {
        var grain = TextureGenerator.Noise(128, new Color(0.80f, 0.80f, 0.80f), Color.White, seed: 11, cells: 8,
            octaves: 4, name: prefix + "_Grain");
        var grass = TextureGenerator.Noise(128, new Color(0.70f, 0.74f, 0.66f), Color.White, seed: 23, cells: 16,
            octaves: 4, name: prefix + "_GroundGrain");
        var leaves = TextureGenerator.Noise(64, new Color(0.62f, 0.70f, 0.58f), Color.White, seed: 37, cells: 8,
            octaves: 3, name: prefix + "_LeafGrain");
        // Sized from the enum, so a new surface gets a slot but stays null until a line below
        // fills it. Indexing by cast relies on the enum values running from 0 without gaps.
        _materials = new Material[Enum.GetValues<MapSurface>().Length];
        _materials[(int)MapSurface.Ground] = new Material(prefix + "_Ground", Color.White, grass) { Smoothness = 0.02f };
        _materials[(int)MapSurface.Solid] = new Material(prefix + "_Solid", Color.White, grain) { Smoothness = 0.08f };
        _materials[(int)MapSurface.Shiny] = new Material(prefix + "_Shiny", Color.White, grain) { Smoothness = 0.6f };
        _materials[(int)MapSurface.Foliage] = new Material(prefix + "_Foliage", Color.White, leaves)
        {
            Smoothness = 0.05f, DoubleSided = true,
        };
        _materials[(int)MapSurface.Water] = new Material(prefix + "_Water", new Color(1f, 1f, 1f, 0.78f))
        {
            Smoothness = 0.95f, Blend = MaterialBlend.Transparent, DoubleSided = true,
        };
        _materials[(int)MapSurface.Glass] = new Material(prefix + "_Glass", new Color(1f, 1f, 1f, 0.35f))
        {
            Smoothness = 0.9f, Blend = MaterialBlend.Transparent, DoubleSided = true,
        };
        _materials[(int)MapSurface.Glow] = new Material(prefix + "_Glow", Color.White) { Unlit = true };
    }

    public Material this[MapSurface surface] => _materials[(int)surface];
}
