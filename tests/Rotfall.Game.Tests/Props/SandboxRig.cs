/*
 * Builds multi-client matches for tests of props, bonuses and the level car. Setup prepares one
 * client's runtime: it registers the templates and a match scene whose map gets extra markers.
 * Start fills a room with clients and Join adds a late one, both ending with the client inside the
 * match. The static helpers then look into one client's world by running through its Do, so the
 * same question can be put to each client and the answers compared.
 */
using System.Numerics;
using Rotfall.Game.Content.Maps;
using Rotfall.Game.Content.Match;
using Rotfall.Game.Content.Props;
using Rotfall.Game.Level.Props;
using Rotfall.Game.Match;
using Rotfall.Game.Modes.Bonuses;
using Rotfall.Game.Tests.Match;
using Rotfall.Game.Tests.MultiClient;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.Props;

/// <summary>
/// Clients of a real relay in one match on the flat test map, with the props and the bonus template registered
/// eight "BonusSpawnPoint" markers far from the spawn points and one "VehicleSpot" with its level car.
/// </summary>
public sealed class SandboxRig : IDisposable
{
    /// <summary>
    /// Two rows of four: points are 4 m apart within a row and the rows are 8 m apart.
    /// </summary>
    public static readonly Vector3[] BonusPoints =
    {
        new(40, 0.6f, 40), new(44, 0.6f, 40), new(48, 0.6f, 40), new(52, 0.6f, 40),
        new(40, 0.6f, 48), new(44, 0.6f, 48), new(48, 0.6f, 48), new(52, 0.6f, 48),
    };

    public MatchRig Match { get; } = new();

    public NetworkTestRig Net => Match.Net;

    /// <summary>
    /// The one-argument form fits Action&lt;Runtime&gt;, so Start and Join can pass it as their
    /// default setup.
    /// </summary>
    public static void Setup(Runtime rt) => Setup(rt, levelBarrel: false);

    /// <summary>The same match with one explosive barrel placed by the level (a scene view) at <see cref="LevelBarrelSpot"/>.</summary>
    public static void SetupWithLevelBarrel(Runtime rt) => Setup(rt, levelBarrel: true);

    public static readonly Vector3 LevelBarrelSpot = new(30, 0.45f, -30);

    /// <summary>
    /// Names the marker, the level object registered for it and the barrel built there, so the
    /// three must stay the same string.
    /// </summary>
    public const string LevelBarrel = "LevelBarrel";

    private static void Setup(Runtime rt, bool levelBarrel)
    {
        MatchRig.Setup(rt);
        PropTemplates.Register(rt);
        BonusTemplate.Register(rt);
        Rotfall.Game.Content.Vehicles.VehicleTemplates.Register(rt);
        // The map is built later, when the scene asks for it with its own runtime; only the barrel
        // choice is captured here.
        var match = MatchScenes.Create(r => BuildMap(r, levelBarrel));
        match.GameModes.Fallback = c => c.Manager.SceneObject.AddComponent(new SpawnAtSceneStart());
        if (levelBarrel)
        {
            match.LevelObjects.Register(LevelBarrel, c =>
            {
                // Places one barrel per marker. BuildMap adds a single such marker, so the level
                // gets a single barrel.
                foreach (var marker in c.Markers) c.Place(PropTemplates.BuildBarrel(LevelBarrel, explosive: true), marker);
            });
        }
        match.Register(rt, "Match", 4);
    }

    private static MapDescription BuildMap(Runtime rt, bool levelBarrel)
    {
        var map = MatchWorld.BuildFlatMap(rt);
        if (levelBarrel)
        {
            var marker = new SceneObject(rt, LevelBarrel);
            marker.Transform.SetParent(map.Markers.Transform, false);
            marker.Transform.Position = LevelBarrelSpot;
        }
        foreach (var p in BonusPoints)
        {
            // The position is set after parenting, so each marker ends at the listed point
            // wherever its parent stands.
            var marker = new SceneObject(rt, BonusTemplate.SpawnPointMarker);
            marker.Transform.SetParent(map.Markers.Transform, false);
            marker.Transform.Position = p;
        }
        // One level car, far from everything else.
        var spot = new SceneObject(rt, "VehicleSpot");
        spot.Transform.SetParent(map.Markers.Transform, false);
        spot.Transform.Position = LevelCarSpot;
        return map;
    }

    /// <summary>
    /// About 71 m from the level barrel and 113 m from the nearest bonus point.
    /// </summary>
    public static readonly Vector3 LevelCarSpot = new(-40, 0.5f, -40);

    public NetTestClient[] Start(string room, params string[] names) => Start(room, Setup, names);

    public NetTestClient[] Start(string room, Action<Runtime> setup, params string[] names)
    {
        var clients = Net.Room(room, setup, names);
        foreach (var c in clients) Match.EnterMatch(c);
        return clients;
    }

    public NetTestClient Join(string room, string name, Action<Runtime>? setup = null)
    {
        // Without a setup the client gets the plain one. For a room started with the level barrel,
        // pass SetupWithLevelBarrel, so that the newcomer's level holds the same objects.
        var c = Net.AddClient(name, setup ?? Setup);
        // Lobby, room and match must be reached in this order, and each wait steps the network,
        // without which the connection would not progress.
        Net.StepUntil(() => c.Client.InLobby, $"{name} reaches the lobby");
        c.Client.JoinRoom(room);
        Net.StepUntil(() => c.Client.InRoom, $"{name} joins '{room}'");
        Match.EnterMatch(c);
        return c;
    }

    /// <summary>Turns a client into a zombie and waits until every client sees it.</summary>
    public void MakeZombie(NetTestClient zombie, NetTestClient[] all)
    {
        Net.Settle(30);
        zombie.Do(() =>
        {
            // The zombie flag is set before the spawn, so that the new character comes up as a
            // zombie.
            GameManager.SetIsZombie(true, Network.LocalPlayer);
            GameManager.Instance!.FirstTimeSpawnPlayer();
        });
        // A client that has no copy of the character yet gives null, which does not equal the tag,
        // so the wait simply goes on.
        Net.StepUntil(() => all.All(c => MatchRig.CharacterOf(c, zombie)?.Tag == Rotfall.Game.Shared.Tags.ZombiePlayer), $"{zombie} is a zombie everywhere");
        Net.Settle(10);
    }

    /// <summary>
    /// Has to run inside the client, since GameManager.Instance is looked up there. It gives null
    /// while the client has no character, for example while driving.
    /// </summary>
    public static SceneObject Me(NetTestClient c) => c.Do(() => GameManager.Instance!.player!);

    public static PlayerManager Health(NetTestClient c) => Me(c).GetComponent<PlayerManager>()!;

    /// <summary>Puts a client's own character at a point (its copies elsewhere follow the stream).</summary>
    public void Teleport(NetTestClient c, Vector3 feet)
    {
        c.Do(() =>
        {
            Me(c).Transform.Position = feet;
            Physics.SyncTransforms();
        });
    }

    /// <summary>
    /// Matches by the suffix that instantiating adds, so pass the bare template name.
    /// </summary>
    public static Prop[] Props(NetTestClient c, string template) =>
        c.Do(() => SceneObject.FindObjectsOfType<Prop>().Where(p => p.Name == template + "(Clone)").ToArray());

    /// <summary>
    /// Null when the client has no such view, or when the view carries no prop.
    /// </summary>
    public static Prop? PropOf(NetTestClient c, int viewId) =>
        c.Do(() => Network.GetView(viewId)?.GetComponent<Prop>());

    public static Bonus[] Bonuses(NetTestClient c) => c.Do(() => SceneObject.FindObjectsOfType<Bonus>().ToArray());

    public static int Refused(NetTestClient c) => c.Do(() => RemoteCallGuard.RefusedCount);

    public void Dispose() => Match.Dispose();
}
