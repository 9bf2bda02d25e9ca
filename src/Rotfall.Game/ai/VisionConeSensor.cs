/*
 * Decides on every trigger-stay contact with a tagged target whether it is perceived. The cheap
 * angle test comes first and the ray is cast only when it passes; the result goes to IsTriggered,
 * so losing sight clears the flag at once, as does leaving the volume. The direction, angle and
 * last hit stay in public fields.
 */
using System.Numerics;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;
using Physics = Rotfall.Platform.Physics.Physics;

namespace Rotfall.Game.AI;

/// <summary>
/// Sees a target inside its sphere and field of view when the first solid thing along the line of sight is the
/// target. The ray starts inside the creature, so the creature's own colliders are skipped.
/// </summary>
public sealed class VisionConeSensor : Sensor, ITriggerStayHandler, ITriggerExitHandler
{
    public float fieldOfView = 110f;
    public string targetTag = Tags.Player;
    public SphereCollider? sphereCollider;
    public Vector3 dirToPlayer;
    public float angleToPlayer;
    public RayHit hitInfo;

    /// <summary>
    /// One list serves every cast, which saves an allocation per contact.
    /// </summary>
    private readonly List<RayHit> _hits = new();

    protected override void Awake() => sphereCollider = GetComponent<SphereCollider>();

    public void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.Tag != targetTag) return;
        var creature = Transform.Parent ?? Transform;
        var to = other.Transform.Position - Transform.Position;
        if (to.LengthSquared() < 1e-10f) return;
        dirToPlayer = Vector3.Normalize(to);
        angleToPlayer = VectorUtil.Angle(dirToPlayer, creature.Forward);
        // The angle is measured from straight ahead, so a field of 110 reaches 55 degrees to
        // either side.
        IsTriggered = angleToPlayer < fieldOfView * 0.5f && Sees(creature);
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag == targetTag) IsTriggered = false;
    }

    private bool Sees(Transform creature)
    {
        // The collider's radius is in local units: a radius of 5 under a largest scale of 2 gives
        // a ray of 10.
        var range = sphereCollider != null ? sphereCollider.Radius * MaxScale(sphereCollider.Transform) : 10f;
        Physics.RaycastAll(creature.Position, dirToPlayer, _hits, range, Physics.DefaultRaycastLayers, TriggerQuery.Ignore);
        foreach (var h in _hits)
        {
            // The first hit outside the creature decides, which relies on the hits being listed
            // from near to far.
            if (h.Transform.IsChildOf(creature)) continue;
            hitInfo = h;
            return h.SceneObject.Tag == targetTag;
        }
        return false;
    }

    private static float MaxScale(Transform t)
    {
        var s = t.LossyScale;
        return MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }
}
