using Rotfall.Platform.Core;

namespace Rotfall.Game.AI;

/// <summary>An extra step a behaviour runs when it becomes active or inactive.</summary>
public abstract class AITransitionBehavior : Component
{
    public virtual void TransitionEnter() { }
    public virtual void TransitionExit() { }
}
