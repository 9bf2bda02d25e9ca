using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;

namespace Rotfall.Game.Level.Gates;

/// <summary>
/// The floor switch: a human standing on it blows its obstacle away for everybody, once; the level reset re-arms
/// it. The call is taken only from a player whose live human character stands at the switch, since zombies have
/// no button and nobody else is near enough to press it, or from the master, who repeats a used switch to newcomers.
/// </summary>
public sealed class ObstacleExplodeObjectButton : SwitchVolume
{
    public const float RemoveAfter = 0.1f;

    /// <summary>How far from the switch the sender's character may be (his pose arrives a little late).</summary>
    public const float PressReach = 8f;

    public SceneObject? Obstacle;
    public bool exploded;

    /// <summary>The blast shown where the obstacle stood (a local effect).</summary>
    public Template? explosion;

    protected override bool Takes(string avatarTag) => IsHuman(avatarTag);

    protected override SceneObject? HudButton(GuiManager gui) => gui.obstacle_button;

    protected override void Act() => ExplodeObstacle();

    public void ExplodeObstacle()
    {
        if (!exploded) SceneObject.GetComponent<NetworkView>()?.RPC("RPC_Explode", RpcTarget.All);
    }

    [RemoteCall]
    public void RPC_Explode(NetworkMessageInfo info)
    {
        if (exploded) return;
        // The master repeats a used switch to a newcomer (the call is not kept for late joiners).
        if (!RemoteCallGuard.IsLocal(info) && !RemoteCallGuard.IsMaster(info.Sender))
        {
            var character = RemoteCallGuard.LiveCharacterOf(info.Sender);
            if (character == null || character.Tag != Rotfall.Game.Shared.Tags.Player)
            {
                RemoteCallGuard.Current.Refuse("RPC_Explode", info, "the sender has no live human character");
                return;
            }
            if (Vector3.Distance(character.Transform.Position, Transform.Position) > PressReach)
            {
                RemoteCallGuard.Current.Refuse("RPC_Explode", info, "the sender's character is not at the switch");
                return;
            }
        }
        exploded = true;
        if (Obstacle != null) explosion?.Instantiate(Obstacle.Transform.Position + new Vector3(0, 1f, 0), Quaternion.Identity);
        Invoke(nameof(RemoveObstacle), RemoveAfter);
    }

    public void RemoveObstacle() => Obstacle?.SetActive(false);

    public override void OnPlayerEnteredRoom(NetworkPlayer player)
    {
        if (exploded && Network.IsMasterClient) NetworkView?.RPC("RPC_Explode", player);
    }

    /// <summary>The level reset: armed again (a removal still pending from the last game is called off).</summary>
    public void Rearm()
    {
        CancelInvoke(nameof(RemoveObstacle));
        exploded = false;
    }
}
