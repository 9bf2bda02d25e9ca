using Rotfall.Platform.Core;

namespace Rotfall.Platform.Tests.Networking;

internal static class SceneObjectTestExtensions
{
    /// <summary>Destroyed, or destroyed at the end of this frame.</summary>
    public static bool DestroyPendingOrDone(this SceneObject obj) => obj.IsDestroyed || obj.DestroyPending;
}
