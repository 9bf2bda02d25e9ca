using Rotfall.Game.Shared;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.AI;

/// <summary>Fires when a target enters its volume and lets go three seconds after something leaves it.</summary>
public sealed class ProximitySensor : Sensor, ITriggerEnterHandler, ITriggerExitHandler
{
    public const float ResetDelay = 3f;

    public string targetTag = Tags.Player;

    public void OnTriggerEnter(Collider other)
    {
        if (IsTriggered || other.SceneObject.Tag != targetTag) return;
        CancelInvoke(nameof(ResetTrigger));
        IsTriggered = true;
    }

    public void OnTriggerExit(Collider other)
    {
        if (IsTriggered) Invoke(nameof(ResetTrigger), ResetDelay);
    }

    public void ResetTrigger() => IsTriggered = false;
}
