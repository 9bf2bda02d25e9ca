using Rotfall.Platform.Core;

namespace Rotfall.Game.Weapons;

/// <summary>Whoever picks a creature's quarry (its battle behaviour); the melee script strikes that target.</summary>
public interface IMeleeTargetSource
{
    Transform? Target { get; }
}
