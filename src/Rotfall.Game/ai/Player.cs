using Rotfall.Game.Shared;
using Rotfall.Platform.Core;

namespace Rotfall.Game.AI;

/// <summary>Marks the one quarry of the stock behaviours; the latest made is the one (per runtime).</summary>
public sealed class Player : Component
{
    public static Player? Instance => PerRuntime<Player>.Get();

    protected override void Awake() => PerRuntime<Player>.Set(Runtime, this);

    protected override void OnDestroy() => PerRuntime<Player>.Clear(Runtime, this);
}
