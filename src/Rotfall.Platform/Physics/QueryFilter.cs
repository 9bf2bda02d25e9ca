using Rotfall.Platform.Core;

namespace Rotfall.Platform.Physics;

/// <summary>Which colliders a query or sweep may see.</summary>
internal struct QueryFilter
{
    public int LayerMask;
    public bool HitTriggers;

    /// <summary>Skips colliders on this host (a wheel's own car).</summary>
    public IShapeHost? ExcludeHost;

    /// <summary>Skips colliders on this object and below it (a controller's own body).</summary>
    public Transform? ExcludeTree;

    /// <summary>Only static level geometry (navigation building).</summary>
    public bool StaticOnly { get; init; }

    /// <summary>Sweeps ignore surfaces the motion leaves (touching contacts while sliding away).</summary>
    public bool IgnoreSeparating;

    public static QueryFilter For(int layerMask, bool hitTriggers) => new() { LayerMask = layerMask, HitTriggers = hitTriggers };

    public readonly bool Accepts(Collider c)
    {
        if (!c.Registered) return false;
        if ((LayerMask & (1 << c.SceneObject.Layer)) == 0) return false;
        if (c.IsTrigger && !HitTriggers) return false;
        if (ExcludeHost != null && ReferenceEquals(c.Host, ExcludeHost)) return false;
        if (StaticOnly && c.Host is not StaticHost) return false;
        if (ExcludeTree != null && c.Transform.IsChildOf(ExcludeTree)) return false;
        return true;
    }
}
