/*
 * Holds the base colours that the map builders share, as red, green and blue parts from 0 to 1.
 * The builders import the class statically and use a value bare, or vary, darken or blend it
 * first, so an edit here shifts all the surfaces that start from that colour. The fields are
 * read-only and nothing runs beyond setting them.
 */
using Rotfall.Platform.Core;

namespace Rotfall.Game.Content.Maps;

/// <summary>The park's colour scheme.</summary>
public static class JurrasicColors
{
    public static readonly Color Concrete = new(0.55f, 0.54f, 0.50f);
    public static readonly Color ConcreteDark = new(0.45f, 0.44f, 0.41f);
    public static readonly Color Stone = new(0.55f, 0.50f, 0.43f);
    public static readonly Color Plaster = new(0.86f, 0.80f, 0.66f);
    public static readonly Color PlasterGreen = new(0.50f, 0.60f, 0.45f);
    public static readonly Color Wood = new(0.48f, 0.32f, 0.18f);
    public static readonly Color WoodLight = new(0.66f, 0.50f, 0.32f);
    public static readonly Color WoodDark = new(0.30f, 0.20f, 0.12f);
    public static readonly Color Thatch = new(0.70f, 0.58f, 0.32f);
    public static readonly Color RoofRed = new(0.55f, 0.24f, 0.16f);
    public static readonly Color RoofGreen = new(0.22f, 0.38f, 0.26f);
    public static readonly Color Metal = new(0.35f, 0.37f, 0.38f);
    public static readonly Color MetalDark = new(0.16f, 0.18f, 0.18f);
    public static readonly Color Yellow = new(0.92f, 0.72f, 0.12f);
    public static readonly Color Red = new(0.75f, 0.12f, 0.08f);
    public static readonly Color Paving = new(0.56f, 0.53f, 0.47f);
    public static readonly Color Asphalt = new(0.27f, 0.27f, 0.28f);
    public static readonly Color Moss = new(0.30f, 0.40f, 0.20f);
    public static readonly Color Bark = new(0.36f, 0.27f, 0.18f);
    public static readonly Color PalmBark = new(0.52f, 0.44f, 0.33f);
    /// <summary>
    /// Leaf, LeafDark and LeafLight serve as end points for Color.Lerp in the plants, so the
    /// distance between them sets how much foliage differs from clump to clump.
    /// </summary>
    public static readonly Color Leaf = new(0.20f, 0.45f, 0.14f);
    public static readonly Color LeafDark = new(0.11f, 0.30f, 0.10f);
    public static readonly Color LeafLight = new(0.40f, 0.60f, 0.18f);
    public static readonly Color Rock = new(0.48f, 0.46f, 0.42f);
    public static readonly Color Water = new(0.15f, 0.34f, 0.34f);
    public static readonly Color Foam = new(0.85f, 0.92f, 0.95f);
    /// <summary>
    /// One value colours both the lamp head and its point light, which keeps the two matching.
    /// </summary>
    public static readonly Color LampGlow = new(1f, 0.86f, 0.55f);
    public static readonly Color ScreenGlow = new(0.35f, 0.85f, 0.65f);
    public static readonly Color WarningGlow = new(1f, 0.25f, 0.1f);
}
