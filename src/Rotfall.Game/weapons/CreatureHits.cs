using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;

namespace Rotfall.Game.Weapons;

/// <summary>
/// Player weapons against the mode's creatures: the shooter's client sends "TakeDamage" (damage, own nickname) to
/// the master through the creature's view; the master credits whoever the relay stamped.
/// </summary>
public static class CreatureHits
{
    public static bool IsCreature(SceneObject? target) => target != null && target.Tag == Tags.Enemy;

    public static NetworkView? ViewOf(SceneObject target) => target.GetComponent<NetworkView>() ?? target.GetComponentInParent<NetworkView>();

    public static void Send(SceneObject target, float damage)
    {
        if (!float.IsFinite(damage) || damage <= 0f) return;
        ViewOf(target)?.RPC("TakeDamage", RpcTarget.MasterClient, damage, Network.LocalPlayer.NickName);
    }
}
