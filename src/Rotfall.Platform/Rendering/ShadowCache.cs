using System.Numerics;

namespace Rotfall.Platform.Rendering;

/// <summary>
/// When the cached shadow map of static geometry must be drawn again: the sun turned, the camera moved into
/// another shadow cell, the map size changed, or static renderers came or went. Otherwise the last one is reused.
/// </summary>
public sealed class ShadowCache
{
    /// <summary>How far the sun may turn (cosine of the angle) before its static shadows are redrawn.</summary>
    public const float SunTolerance = 0.99999f;

    private bool _valid;
    private Vector3 _sun;
    private (int X, int Y) _cell;
    private int _size;
    private int _staticVersion;

    /// <summary>True when the static shadows must be drawn for these conditions (and remembers them).</summary>
    public bool NeedsRedraw(Vector3 sunDirection, (int X, int Y) cell, int size, int staticVersion)
    {
        var same = _valid && cell == _cell && size == _size && staticVersion == _staticVersion
                   && Vector3.Dot(Vector3.Normalize(sunDirection), _sun) >= SunTolerance;
        if (same) return false;
        _valid = true;
        _sun = Vector3.Normalize(sunDirection);
        _cell = cell;
        _size = size;
        _staticVersion = staticVersion;
        return true;
    }

    /// <summary>Forgets the cached map (a new GL target, a lost context).</summary>
    public void Invalidate() => _valid = false;

    /// <summary>The cell of a point in the light's view plane, in cells of <paramref name="cellSize"/> world units.</summary>
    public static (int X, int Y) CellOf(Vector2 lightPlane, float cellSize) =>
        ((int)MathF.Floor(lightPlane.X / cellSize), (int)MathF.Floor(lightPlane.Y / cellSize));
}
