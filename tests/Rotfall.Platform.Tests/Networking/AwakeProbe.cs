/*
 * Copies the view's id, data and ownership during Awake, so a test can later tell what was set by
 * then. The object must already have a NetworkView, or Awake throws.
 */
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Platform.Tests.Networking;

/// <summary>Notes what its object's view looked like when it woke.</summary>
public sealed class AwakeProbe : Component
{
    public int ViewIdAtAwake { get; private set; } = -1;

    public object?[] DataAtAwake { get; private set; } = Array.Empty<object?>();

    public bool MineAtAwake { get; private set; }

    protected override void Awake()
    {
        var view = GetComponent<NetworkView>()!;
        ViewIdAtAwake = view.ViewId;
        DataAtAwake = view.InstantiationData;
        MineAtAwake = view.IsMine;
    }
}
