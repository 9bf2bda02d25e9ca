using System.Numerics;
using Rotfall.Game.AI;
using Rotfall.Game.Content.Characters;
using Rotfall.Game.Content.Hud;
using Rotfall.Game.Content.Input;
using Rotfall.Game.Content.Maps;
using Rotfall.Game.Content.Match;
using Rotfall.Game.Match;
using Rotfall.Game.Modes;
using Rotfall.Game.Shared;
using Rotfall.Game.Tests.Match;
using Rotfall.Game.Tests.MultiClient;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;
using Rotfall.Protocol;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.Goblins;

/// <summary>
/// Real clients of a relay on loopback in a room of one mode, on a flat 60 m field with six "EnemySpawnPoint"
/// markers round its edge and the game's own match scene, flow and goblin template.
/// </summary>
public sealed class GoblinRig : IDisposable
{
    public static readonly Vector3[] SpawnerPositions =
    {
        new(-20, 0, -20), new(20, 0, -20), new(-20, 0, 20), new(20, 0, 20), new(0, 0, -24), new(0, 0, 24),
    };

    public GoblinRig()
    {
        Flow = new FlowRig();
        Flow.Watch(() =>
        {
            if (!ToughHumans) return;
            foreach (var c in Net.Clients)
                c.Do(() => { if (FlowRig.Own(c) is { Tag: Tags.Player } o) o.GetComponent<PlayerManager>()!.current_hp = PlayerManager.MaxHp; });
        });
    }

    /// <summary>
    /// While set, every human character is healed to full each frame, so goblins' 10-point strikes never kill (the
    /// draw's 100-point infection still does).
    /// </summary>
    public bool ToughHumans { get; set; }

    public FlowRig Flow { get; }

    public NetworkTestRig Net => Flow.Net;

    public static void Setup(Runtime rt)
    {
        rt.Scenes.Register("Lobby", 0, _ => { });
        rt.Scenes.Register("MainMenu", 3, _ => { });
        var client = NetworkClient.Of(rt);
        DesktopBindings.Register(rt);
        CharacterTemplates.Register(rt);
        PlayerCanvasTemplate.Register(rt);
        MatchScenes.Create(BuildField).Register(rt, "Match", 4);
        client.AddCallbackTarget(new LoadMatchOnJoin(client));
    }

    public static MapDescription BuildField(Runtime rt) => MatchWorld.FlatMap(rt, 30f, turnSpawns: false, markers =>
    {
        foreach (var p in SpawnerPositions)
        {
            var m = new SceneObject(rt, "EnemySpawnPoint");
            m.Transform.SetParent(markers.Transform, false);
            m.Transform.Position = p;
        }
    });

    /// <summary>Clients in one room of <paramref name="mode"/>, all in the match scene.</summary>
    public NetTestClient[] Room(string room, string mode, params string[] names)
    {
        var clients = names.Select(n => Net.AddClient(n, Setup)).ToArray();
        Until(() => clients.All(c => c.Client.InLobby), "every client reaches the lobby");
        clients[0].Client.CreateRoom(room, new RoomOptions
        {
            MaxPlayers = 20,
            CustomRoomProperties = new PropertyTable { [PropiertiesKeys.GameMode] = mode, [PropiertiesKeys.MapKey] = "Match" },
        });
        Until(() => clients[0].Client.InRoom, "the room is made");
        foreach (var c in clients.Skip(1))
        {
            c.Client.JoinRoom(room);
            Until(() => c.Client.InRoom, $"{c} joins");
        }
        Until(() => clients.All(c => FlowRig.Flow(c) != null && c.Client.PlayerList.Count == clients.Length), "everyone is in the match");
        return clients;
    }

    public NetTestClient Join(string room, string name) => Flow.Join(room, name);

    public void Until(Func<bool> condition, string what, float maxSeconds = 30f) => Flow.Until(condition, what, maxSeconds);

    public void Step(int frames = 1) => Flow.Step(frames);

    public void StepSeconds(float seconds) => Flow.StepSeconds(seconds);

    // ---- what a client shows ------------------------------------------------------------------------------

    public static ZombieModeManager? Mode(NetTestClient c) => c.Do(() => ZombieModeManager.Instance);

    /// <summary>Live goblins on the client (tagged "Enemy"), by view id.</summary>
    public static Dictionary<int, SceneObject> Enemies(NetTestClient c) => c.Do(() =>
        SceneObject.FindAllWithTag(Tags.Enemy).ToDictionary(o => o.GetComponent<NetworkView>()!.ViewId));

    /// <summary>Every goblin body on the client, alive or dead, by view id.</summary>
    public static Dictionary<int, SceneObject> Goblins(NetTestClient c) => c.Do(() =>
        SceneObject.FindObjectsOfType<GoblinDamage>().ToDictionary(g => g.GetComponent<NetworkView>()!.ViewId, g => g.SceneObject));

    public static int Kills(NetTestClient viewer, NetTestClient of) =>
        viewer.Do(() => PlayerProperties.GetKills(Network.PlayerList.Single(p => p.ActorNumber == of.Actor)));

    public void Dispose() => Flow.Dispose();
}
