using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Navigation;

/// <summary>Shortcuts to the navigation of the runtime that is stepping.</summary>
public static class Navigation
{
    private static NavigationWorld World => NavigationWorld.Of(Runtime.Current);

    public static NavGridSettings Settings
    {
        get => World.Settings;
        set => World.Settings = value;
    }

    /// <summary>Builds the grid from the static colliders of the loaded scene now.</summary>
    public static NavGrid Rebuild() => World.Rebuild();

    public static NavPathStatus CalculatePath(Vector3 from, Vector3 to, NavPath path) => World.CalculatePath(from, to, path);

    public static bool SamplePosition(Vector3 point, float maxDistance, out Vector3 onGrid) =>
        World.SamplePosition(point, maxDistance, out onGrid);
}
