using Rotfall.Platform.Core;

namespace Rotfall.Game.AI;

/// <summary>Tells a creature whether its quarry is perceived: one flag, announced the moment it turns true.</summary>
public abstract class Sensor : Component
{
    public event Action<Sensor>? Triggered;

    public bool isTriggered;
    public int priority = 1;

    public bool IsTriggered
    {
        get => isTriggered;
        set
        {
            if (value == isTriggered) return;
            isTriggered = value;
            if (value) Triggered?.Invoke(this);
        }
    }

    public int Priority => priority;
}
