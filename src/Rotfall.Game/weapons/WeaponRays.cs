using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;
using Physics = Rotfall.Platform.Physics.Physics;

namespace Rotfall.Game.Weapons;

/// <summary>
/// Weapon rays: the first solid collider along the ray that is not part of the shooter. Trigger volumes
/// (vehicle seats, ladders, bonuses, presence zones) would otherwise stop shots, and the queries report
/// triggers by default.
/// </summary>
public sealed class WeaponRays : ICopiedWithOwner
{
    private readonly List<RayHit> _hits = new();

    public bool Cast(Vector3 origin, Vector3 direction, float range, Transform? shooter, out RayHit hit)
    {
        hit = default;
        if (!(range > 0f)) return false;
        Physics.RaycastAll(origin, direction, _hits, range, Physics.DefaultRaycastLayers, TriggerQuery.Ignore);
        foreach (var h in _hits)
        {
            if (shooter != null && h.Transform.IsChildOf(shooter)) continue;
            hit = h;
            return true;
        }
        return false;
    }
}
