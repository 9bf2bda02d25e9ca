using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;

namespace Rotfall.Game.Level.Gates;

/// <summary>
/// A board nailed across a passage, one of a group of which only one may break. Shots and stabs reach it as
/// "TakeDamageProp" from anyone; the master counts them, so each hit counts once, and breaks it for everybody.
/// Breaking untags the whole group; the level reset makes every board whole again.
/// </summary>
public sealed class BreakableBoard : NetworkCallbacksBehaviour, IShootableProp, IBreakableBoard
{
    public int maxHealth = 6;
    public int health = 6;
    public bool broken;
    public CanOnlyBreaknOne? group;

    /// <summary>What disappears when the board breaks (its plank and collider).</summary>
    public SceneObject? plank;

    public bool ExplodesWhenHit => !broken && SceneObject.Tag == Tags.Prop;

    [RemoteCall]
    public void TakeDamageProp(NetworkMessageInfo info)
    {
        if ((Network.InRoom && !Network.IsMasterClient) || !ExplodesWhenHit) return;
        if (--health > 0) return;
        NetworkView?.RPC("BreakBoard", RpcTarget.All);
    }

    [RemoteCall]
    public void BreakBoard(NetworkMessageInfo info)
    {
        if (!RemoteCallGuard.Current.FromMaster("BreakBoard", info) || broken) return;
        broken = true;
        health = 0;
        plank?.SetActive(false);
        group?.UntagAll();
    }

    public void ResetBoard()
    {
        broken = false;
        health = maxHealth;
        plank?.SetActive(true);
    }
}
