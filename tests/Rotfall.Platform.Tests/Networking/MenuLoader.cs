using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Platform.Tests.Networking;

/// <summary>What the room browser does: once in a room, load the map through the service.</summary>
public sealed class MenuLoader : Component, INetworkCallbacks
{
    public void OnJoinedRoom()
    {
        Network.LoadLevel("Map");
        Assert.True(Network.Client.IsDeliveryPaused);
    }
}
