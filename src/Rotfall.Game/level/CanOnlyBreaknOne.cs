using Rotfall.Game.Shared;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Level;

/// <summary>
/// A group of boards of which only one may be broken: the breaking board untags the whole group, so the others
/// no longer count as props for weapons and removal; the level reset makes every board whole again.
/// </summary>
public sealed class CanOnlyBreaknOne : Component
{
    public SceneObject?[] objects = Array.Empty<SceneObject?>();

    public void UntagAll()
    {
        foreach (var board in objects)
            if (board != null) board.Tag = Tags.Untagged;
    }

    public void ResetCanOnlyBreaknOne()
    {
        foreach (var board in objects)
        {
            if (board == null) continue;
            board.Tag = Tags.Prop;
            foreach (var part in board.GetComponents<IBreakableBoard>()) part.ResetBoard();
        }
    }
}
