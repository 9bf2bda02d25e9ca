using Rotfall.Platform.Core;

namespace Rotfall.Game.Shared;

/// <summary>Finds a named object below a parent, inactive ones included (HUD parts are often hidden).</summary>
public static class FindObject
{
    /// <summary>
    /// Depth-first pre-order walk of <paramref name="parent"/> and its descendants; the first exact (ordinal)
    /// name match wins, the parent itself included. Null when nothing matches or the parent is missing.
    /// </summary>
    public static SceneObject? Find(SceneObject? parent, string name)
    {
        if (parent is null || name is null) return null;
        return Walk(parent.Transform, name)?.SceneObject;
    }

    private static Transform? Walk(Transform t, string name)
    {
        if (string.Equals(t.SceneObject.Name, name, StringComparison.Ordinal)) return t;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = Walk(t.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }
}
