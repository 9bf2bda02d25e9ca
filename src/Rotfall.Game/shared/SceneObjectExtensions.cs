using Rotfall.Platform.Core;

namespace Rotfall.Game.Shared;

/// <summary>Small conveniences on scene objects that the game code shares.</summary>
public static class SceneObjectExtensions
{
    /// <summary>Whether the object is active in the hierarchy (it and every ancestor active).</summary>
    public static bool GetActive(this SceneObject? target) => target is not null && target.ActiveInHierarchy;
}
