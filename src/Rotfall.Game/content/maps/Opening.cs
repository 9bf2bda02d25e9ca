namespace Rotfall.Game.Content.Maps;

/// <summary>
/// A hole in a wall: centred <see cref="At"/> metres along it, from <see cref="Bottom"/> to <see cref="Top"/> above
/// the wall's base. A glazed opening gets a solid pane; the others can be walked or looked through.
/// </summary>
public readonly record struct Opening(float At, float Width, float Bottom, float Top, bool Glass = false)
{
    public static Opening Door(float at, float width = 1.8f, float height = 2.6f) => new(at, width, 0f, height);

    public static Opening Window(float at, float width = 1.6f, float sill = 1.0f, float top = 2.2f) =>
        new(at, width, sill, top, Glass: true);

    /// <summary>An open window hole without glass (huts, ruins).</summary>
    public static Opening Hole(float at, float width = 1.2f, float sill = 1.0f, float top = 2.0f) =>
        new(at, width, sill, top);
}
