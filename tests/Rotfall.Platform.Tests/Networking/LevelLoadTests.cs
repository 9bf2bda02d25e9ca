/*
 * Follows a guest who joins a room whose map is already loaded and changed, and checks that the
 * guest ends up with the host's scene. Scene views must have the same ids on both sides, objects
 * made before the join must come from the room's cache, and an object destroyed earlier must stay
 * gone. SceneIds gathers the ids for that comparison.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;
using Rotfall.TestKit.Net;

namespace Rotfall.Platform.Tests.Networking;

public class LevelLoadTests
{
    /// <summary>
    /// Maps the name of each scene view to its id. ToDictionary throws on a repeated name, so scene
    /// views in the map need names of their own.
    /// </summary>
    private static Dictionary<string, int> SceneIds(NetTestClient c) =>
        c.Runtime.AllObjects().Select(o => o.GetComponent<NetworkView>()).OfType<NetworkView>().Where(v => v.IsSceneView)
            .ToDictionary(v => v.Name, v => v.ViewId);

    [Fact]
    public void Joining_then_loading_the_map_lands_cached_objects_and_calls_in_the_new_scene()
    {
        using var rig = new NetworkTestRig();
        var host = rig.AddClient("Host", NetContent.RegisterWithMenu);
        rig.StepUntil(() => host.Client.InLobby, "the host reaches the lobby");
        host.Client.CreateRoom("R");
        rig.StepUntil(() => host.Client.InRoom && host.Runtime.Scenes.ActiveName == "Map", "the host is in the map");
        rig.Step(3);
        var hostIds = SceneIds(host);
        Assert.Equal(new Dictionary<string, int> { ["GameManager"] = 1, ["Gate"] = 2, ["Hidden"] = 3, ["Car"] = 4 }, hostIds);
        Assert.NotNull(NetContent.Find(host, "GameManager")!.GetComponent<SpawnOnStart>()!.Spawned); // ids were there when the map started
        host.Do(() => Network.InstantiateRoomObject("Crate", Vector3.Zero, Quaternion.Identity));
        host.Do(() => Network.Destroy(Network.GetView(4)!)); // a scene object the late joiner must not see

        var guest = rig.AddClient("Guest", NetContent.RegisterWithMenu);
        rig.StepUntil(() => guest.Client.InLobby, "the guest reaches the lobby");
        guest.Client.JoinRoom("R");
        rig.StepUntil(() => guest.Runtime.Scenes.ActiveName == "Map" && NetContent.Find(guest, "Crate(Clone)") is not null, "the guest's map holds the cached objects");
        Assert.Equal(2, NetContent.FindAll(guest, "Player(Clone)").Count); // the host's, from the cache, and its own
        rig.StepUntil(() => NetContent.FindAll(host, "Player(Clone)").Count == 2, "the host sees the guest's player");
        Assert.Null(NetContent.Find(guest, "Car"));
        var guestIds = SceneIds(guest);
        // hostIds was taken before the Car was destroyed, so its entry is left out of the
        // comparison.
        Assert.Equal(hostIds.Where(kv => kv.Key != "Car"), guestIds);

        // Scene views belong to the room: calls through them work and the gate can be taken over.
        var gate = guest.Client.GetView(2)!;
        guest.Do(() => gate.RequestOwnership());
        host.Do(() => Network.GetView(1)!.RPC("Mark", RpcTarget.Others, 7));
        // The owner number 2 is the guest, second to join the room; it has nothing to do with the
        // gate's view id, which is also 2.
        rig.StepUntil(() => NetContent.Find(guest, "GameManager")!.GetComponent<CallProbe>()!.Calls.Contains("Mark 7")
            && host.Client.GetView(2)!.OwnerActorNumber == 2, "the call arrives and the host sees the gate taken");
        Assert.Equal(0, host.Runtime.ExceptionCount + guest.Runtime.ExceptionCount);
        // A message handled before its view was built would leave a line about an unknown view.
        Assert.DoesNotContain(guest.Runtime.Log.Recent, l => l.Contains("unknown view", StringComparison.Ordinal));
    }
}
