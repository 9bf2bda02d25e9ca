using Rotfall.Game.Content.Characters;
using Rotfall.Game.Match;
using Rotfall.Game.Player;
using Rotfall.Game.Shared;
using Rotfall.Platform.Animation;
using Rotfall.Game.Tests.Match;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.MultiClient;

/// <summary>
/// Clients of a real relay on loopback that go into one room and load the test match scene, as the menu does
/// after joining. Each client's scenes: "Lobby" (where it starts), "Match" and a stand-in "MainMenu".
/// </summary>
public sealed class MatchRig : IDisposable
{
    public const string PropTemplate = "TestProp";

    /// <summary>A human whose template has no first-person arms and starts with its motor switched on.</summary>
    public const string ArmlessTemplate = "ArmlessPlayer";

    public NetworkTestRig Net { get; } = new();

    public static void Setup(Runtime rt)
    {
        rt.Scenes.Register("Lobby", 0, _ => { });
        rt.Scenes.Register("MainMenu", 3, _ => { });
        MatchWorld.Register(rt);
        var client = NetworkClient.Of(rt);
        client.AddCallbackTarget(new LoadMatchOnJoin(client));
        client.RegisterNetworkTemplate(ArmlessTemplate, PropTemplate);
        rt.Templates.Register(ArmlessTemplate, () =>
        {
            var o = CharacterTemplates.BuildCharacter(CharacterLooks.Human1, Tags.Player);
            var setup = o.GetComponent<PlayerNetworkManager>()!;
            SceneObject.DestroyImmediate(setup.fpsArms);
            setup.fpsArms = null;
            o.GetComponent<FirstPersonController>()!.Enabled = true;
            return o;
        });
        SpawnMenu.Add(PropTemplate);
        rt.Templates.Register(PropTemplate, () =>
        {
            var o = new SceneObject(rt, "Prop") { Tag = "Prop" };
            o.AddComponent(new NetworkView());
            return o;
        });
    }

    /// <summary>Puts the clients in one room and into the match, each with its own character.</summary>
    public NetTestClient[] Start(string room, params string[] names)
    {
        var clients = Net.Room(room, Setup, names);
        foreach (var c in clients) EnterMatch(c);
        return clients;
    }

    public NetTestClient Join(string room, string name)
    {
        var c = Net.AddClient(name, Setup);
        Net.StepUntil(() => c.Client.InLobby, $"{name} reaches the lobby");
        c.Client.JoinRoom(room);
        Net.StepUntil(() => c.Client.InRoom, $"{name} joins '{room}'");
        EnterMatch(c);
        return c;
    }

    public void EnterMatch(NetTestClient c)
    {
        Net.StepUntil(() => c.Do(() => GameManager.Instance?.player != null), $"{c} spawns in the match");
    }

    public static SceneObject[] Characters(NetTestClient c) =>
        c.Do(() => SceneObject.FindObjectsOfType<PlayerNetworkManager>().Select(p => p.SceneObject).ToArray());

    public static SceneObject? CharacterOf(NetTestClient viewer, NetTestClient owner) =>
        Characters(viewer).FirstOrDefault(o => o.GetComponent<NetworkView>()!.OwnerActorNumber == owner.Actor);

    public void Dispose() => Net.Dispose();
}
