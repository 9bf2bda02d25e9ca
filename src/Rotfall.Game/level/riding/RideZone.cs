using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.Level.Riding;

/// <summary>
/// The trigger volume a ride carries its riders in: tells the <see cref="AttachPlayer"/> on itself or a parent who
/// steps in and out. Only this volume counts, not the ride's other volumes (its buttons, an aboard zone).
/// </summary>
public sealed class RideZone : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public AttachPlayer? ride;

    protected override void Awake() => ride ??= GetComponentInParent<AttachPlayer>(includeInactive: true);

    public void OnTriggerEnter(Collider other) => ride?.RiderEntered(other);

    public void OnTriggerExit(Collider other) => ride?.RiderLeft(other);
}
