using System.Collections;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Match;

/// <summary>A body left where a zombie died: its owner clears it away after a while so bodies do not pile up.</summary>
public sealed class DeadBody : NetworkBehaviour
{
    public float lifetime = 45f;

    protected override void Start() => StartSequence(ClearLater());

    private IEnumerator ClearLater()
    {
        yield return Wait.Seconds(lifetime);
        if (IsMine) Network.Destroy(SceneObject);
    }
}
