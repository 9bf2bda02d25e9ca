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
    /// <summary>How many of the shooter's own colliders a ray may pass before it gives up.</summary>
    private const int MaxSkips = 4;

    /// <summary>How far past a skipped collider's surface the ray starts again (it then starts inside it).</summary>
    private const float Step = 0.01f;

    public bool Cast(Vector3 origin, Vector3 direction, float range, Transform? shooter, out RayHit hit)
    {
        hit = default;
        if (!(range > 0f) || direction.LengthSquared() < 1e-12f) return false;
        var dir = Vector3.Normalize(direction);
        var travelled = 0f;
        // The first hit is nearly always the answer; only a hit on the shooter himself casts again beyond it.
        for (var i = 0; i <= MaxSkips; i++)
        {
            if (!Physics.Raycast(origin, dir, out var h, range - travelled, Physics.DefaultRaycastLayers, TriggerQuery.Ignore)) return false;
            if (shooter == null || !h.Transform.IsChildOf(shooter))
            {
                hit = h;
                return true;
            }
            travelled += h.Distance + Step;
            if (travelled >= range) return false;
            origin = h.Point + dir * Step;
        }
        return false;
    }
}
