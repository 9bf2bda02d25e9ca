using Rotfall.Platform.Networking;

namespace Rotfall.Game.Tests.MultiClient;

/// <summary>Does what the menu does on entering a room: loads the match scene straight away.</summary>
public sealed class LoadMatchOnJoin(NetworkClient client) : INetworkCallbacks
{
    public void OnJoinedRoom() => client.LoadLevel("Match");
}
