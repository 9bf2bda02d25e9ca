using Rotfall.Game.Shared;
using Rotfall.Platform.Core;

namespace Rotfall.Game.AI;

/// <summary>Marks the parent of the patrol routes: its children are routes, their children the way-points in order.</summary>
public sealed class PatrolRoot : Component
{
    public static PatrolRoot? Instance => PerRuntime<PatrolRoot>.Get();

    protected override void Awake() => PerRuntime<PatrolRoot>.Set(Runtime, this);

    protected override void OnDestroy() => PerRuntime<PatrolRoot>.Clear(Runtime, this);
}
