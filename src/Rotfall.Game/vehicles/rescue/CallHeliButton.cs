using System.Numerics;
using Rotfall.Game.Level;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;

namespace Rotfall.Game.Vehicles.Rescue;

/// <summary>
/// The radio hut's call point: a human standing in it gets the call button, which activates the rescue helicopter
/// on every device. The call is taken only from a player whose live human character stands at the call point
/// while a game runs.
/// </summary>
public sealed class CallHeliButton : SwitchVolume
{
    /// <summary>How far from the call point the sender's character may be (his pose arrives a little late).</summary>
    public const float CallReach = 8f;

    public SceneObject? Heli;

    /// <summary>Whether a game is running now (the flow answers; without one nobody can call).</summary>
    public Func<bool> gameRunning = () => false;

    // Once the helicopter is on its way the call is spent; the button would only invite a press that does nothing.
    protected override bool Takes(string avatarTag) => IsHuman(avatarTag) && (Heli == null || !Heli.ActiveSelf);

    protected override SceneObject? HudButton(GuiManager gui) => gui.call_heli_button;

    protected override void Act() => ActivateHeli();

    public void ActivateHeli() => SceneObject.GetComponent<NetworkView>()?.RPC("RPC_ActivateHeli", RpcTarget.All);

    [RemoteCall]
    public void RPC_ActivateHeli(NetworkMessageInfo info)
    {
        var guard = RemoteCallGuard.Current;
        if (!gameRunning())
        {
            guard.Refuse("RPC_ActivateHeli", info, "no game is running");
            return;
        }
        var character = RemoteCallGuard.LiveCharacterOf(info.Sender);
        if (character == null || character.Tag != Tags.Player)
        {
            guard.Refuse("RPC_ActivateHeli", info, "the sender has no live human character");
            return;
        }
        if (Vector3.Distance(character.Transform.Position, Transform.Position) > CallReach)
        {
            guard.Refuse("RPC_ActivateHeli", info, "the sender's character is not at the call point");
            return;
        }
        if (Heli != null && !Heli.ActiveSelf) Heli.SetActive(true);
    }
}
