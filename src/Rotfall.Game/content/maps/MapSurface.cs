namespace Rotfall.Game.Content.Maps;

/// <summary>The few materials the map's merged geometry is drawn with; colour comes from the vertices.</summary>
public enum MapSurface
{
    Ground,
    Solid,
    Shiny,
    Foliage,
    Water,
    Glass,
    Glow,
}
