/*
 * Searches direct children by identity or distance, and ancestors by component; a null start or an
 * empty search gives -1 or null instead of an exception.
 */
using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Game.AI;

/// <summary>Small look-ups over a transform's children and parents.</summary>
public static class TransformHelper
{
    /// <summary>
    /// Starting bound of the nearest-child search: a child at this distance or farther is not
    /// found.
    /// </summary>
    public const float FarthestChild = 100000f;

    public static int IndexOfChild(Transform? t, Transform? target)
    {
        if (t == null || target == null) return -1;
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i) == target) return i;
        return -1;
    }

    public static Transform? FindNearestChild(Transform? t, Vector3 pos)
    {
        if (t == null) return null;
        Transform? best = null;
        var bestDistance = FarthestChild;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var d = Vector3.Distance(child.Position, pos);
            // Of two equally near children the one with the lower index wins.
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = child;
        }
        return best;
    }

    public static T? GetComponentInAnyParent<T>(Transform? t) where T : class
    {
        // The walk starts at the parent, so a component on t itself is not considered.
        for (var p = t?.Parent; p != null; p = p.Parent)
        {
            var c = p.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }
}
