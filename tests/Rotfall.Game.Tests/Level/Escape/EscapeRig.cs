/*
 * Builds the shared ground for the escape tests: a relay with several game clients, each running
 * the same small map. Start or Join brings clients into a room and returns once they are in the
 * match; tests then place characters with Stand, press HUD buttons with PressAction and advance
 * everything with Step or Until. The static helpers look up a client's own objects inside that
 * client's runtime, so the same question can be put to each client and the answers compared.
 * Dispose ends the network rig and belongs at the end of each test.
 */
using System.Numerics;
using Rotfall.Game.Content.Characters;
using Rotfall.Game.Content.Hud;
using Rotfall.Game.Content.Input;
using Rotfall.Game.Content.Level;
using Rotfall.Game.Content.Maps;
using Rotfall.Game.Content.Match;
using Rotfall.Game.Content.Props;
using Rotfall.Game.Content.Vehicles;
using Rotfall.Game.Content.Weapons;
using Rotfall.Game.Level.Gates;
using Rotfall.Game.Level.Platform;
using Rotfall.Game.Match;
using Rotfall.Game.Modes;
using Rotfall.Game.Shared;
using Rotfall.Game.Tests.Match;
using Rotfall.Game.Tests.MultiClient;
using Rotfall.Game.Vehicles.Rescue;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.Platform.UI;
using Rotfall.Relay;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.Level.Escape;

/// <summary>
/// Clients of a real relay in a small escape level: flat ground with the escape level's markers (the tram's
/// stations where the park has them, a ledge at the summit's height through the gate, a short helicopter route)
/// and the game's own level-object builders. Without the flow everybody spawns at scene start.
/// </summary>
public sealed class EscapeRig : IDisposable
{
    public const float Frame = NetworkTestRig.FrameTime;

    public static readonly Vector3 TramStart = new(-57.4f, 0.3f, -100.4f);
    public static readonly Vector3 TramEnd = new(36.6f, 0.3f, 40.6f);
    public static readonly Vector3 StartButton = new(-62f, 1.2f, -100.4f);
    public static readonly Vector3 EndButton = new(32f, 1.2f, 40.6f);
    public static readonly Vector3 Gate = new(30f, 48f, 0f);
    public static readonly Vector3 GateSwitchRoad = new(20f, 0f, 20f);
    public static readonly Vector3 GateSwitchSummit = new(24f, 0f, 26f);
    public static readonly Vector3 ObstacleSwitch = new(-20f, 0f, 20f);
    public static readonly Vector3 Obstacle = new(-30f, 0f, 30f);
    public static readonly Vector3 Trap = new(20f, 0f, -40f);
    public static readonly Vector3 CallPoint = new(-20f, 0f, -20f);
    /// <summary>
    /// The helicopter starts at entry 0 and lands at entry 1, just above the ground. BuildMap names
    /// the markers by index, destination0 to destination4, so the order here is the order of the
    /// route.
    /// </summary>
    public static readonly Vector3[] Route = { new(0, 30, 60), new(0, 0.35f, 40), new(0, 20, 40), new(40, 30, 40), new(40, 30, 0) };
    public static readonly Vector3 BombSpawn = new(40, 28, 0);

    /// <summary>Top of the ledge the gate closes across (x 20…40, z −4…4), at the summit's height.</summary>
    public const float LedgeTop = 36f;

    /// <summary>
    /// Decides two things that must agree: whether Setup installs the mode that spawns at scene
    /// start, and whether FlowStarted may end the wait for the match.
    /// </summary>
    private readonly bool _flow;

    public EscapeRig(bool flow = false)
    {
        _flow = flow;
        Net = new NetworkTestRig(new RelayOptions { DisconnectTimeoutMs = 1500 });
    }

    public NetworkTestRig Net { get; }

    /// <summary>
    /// Handed to the network rig for each client, so all clients register the same templates,
    /// scenes and map.
    /// </summary>
    private void Setup(Runtime rt)
    {
        rt.Scenes.Register("Lobby", 0, _ => { });
        rt.Scenes.Register("MainMenu", 3, _ => { });
        var client = NetworkClient.Of(rt);
        DesktopBindings.Register(rt);
        CharacterTemplates.Register(rt);
        PlayerCanvasTemplate.Register(rt);
        WeaponContent.Register(rt);
        PropTemplates.Register(rt);
        VehicleTemplates.Register(rt);
        EscapeLevel.Register(rt);
        var match = MatchScenes.Create(BuildMap);
        // Without the flow the fallback mode is replaced by one that spawns characters at scene
        // start, so a test has them without waiting for a zombie to be drawn.
        if (!_flow) match.GameModes.Fallback = c => c.Manager.SceneObject.AddComponent(new SpawnAtSceneStart());
        match.Register(rt, "Match", 4);
        client.AddCallbackTarget(new LoadMatchOnJoin(client));
    }

    public static MapDescription BuildMap(Runtime rt)
    {
        var map = MatchWorld.BuildFlatMap(rt);
        // The tram's start station lies beyond the flat map's edge.
        var apron = new SceneObject(rt, "Apron");
        // Centred at (40, −20) with sides of 300, the slab covers x −110…190 and z −170…130, which
        // takes in the tram start at (−57.4, −100.4). Its top is at y = 0, the height at which
        // tests put feet on the ground.
        apron.Transform.Position = new Vector3(40f, -0.5f, -20f);
        apron.AddComponent(new BoxCollider { Size = new Vector3(300f, 1f, 300f) });
        var ledge = new SceneObject(rt, "SummitRoad");
        // The box is 1 thick and positioned by its centre, so half of that is taken off to bring
        // the upper face to LedgeTop.
        ledge.Transform.Position = new Vector3(30f, LedgeTop - 0.5f, 0f);
        ledge.AddComponent(new BoxCollider { Size = new Vector3(20f, 1f, 8f) });
        Marker(rt, map, "TramStart", TramStart);
        Marker(rt, map, "TramEnd", TramEnd);
        Marker(rt, map, "TramStartButton", StartButton);
        Marker(rt, map, "TramEndButton", EndButton);
        Marker(rt, map, "Gate", Gate);
        Marker(rt, map, "GateSwitchSummit", GateSwitchSummit);
        Marker(rt, map, "GateSwitchRoad", GateSwitchRoad);
        Marker(rt, map, "Obstacle", Obstacle);
        Marker(rt, map, "ObstacleSwitch", ObstacleSwitch);
        Marker(rt, map, "VehicleTrap", Trap);
        // The returned object becomes the parent of the destinations and the bomb spawn below, so
        // it has to exist before them.
        var route = Marker(rt, map, "HeliRoute", Vector3.Zero);
        for (var i = 0; i < Route.Length; i++) Marker(rt, map, "destination" + i, Route[i], route);
        Marker(rt, map, "BombSpawn", BombSpawn, route);
        Marker(rt, map, "CallHeliPoint", CallPoint);
        return map;
    }

    /// <summary>
    /// Creates an empty named object under the given parent, or under the map's markers if there is
    /// none. The position is set after parenting, so attaching cannot shift it away from the
    /// requested point.
    /// </summary>
    private static SceneObject Marker(Runtime rt, MapDescription map, string name, Vector3 at, SceneObject? parent = null)
    {
        var m = new SceneObject(rt, name);
        m.Transform.SetParent((parent ?? map.Markers).Transform, false);
        m.Transform.Position = at;
        return m;
    }

    /// <summary>Clients in one room; without the flow each has spawned.</summary>
    public NetTestClient[] Start(string room, params string[] names)
    {
        var clients = Net.Room(room, Setup, names);
        // Without the flow a client counts as ready once its own character exists. With the flow
        // the manager's presence is enough, so callers that need characters must wait for them
        // separately.
        Net.StepUntil(() => clients.All(c => FlowStarted(c) || Own(c) != null), "everyone is in the match");
        Net.Settle(20);
        return clients;
    }

    /// <summary>
    /// Adds a client to a room that is already running, for late-join checks. Room entry is
    /// requested only after the lobby is reached, and the result is returned only after the match
    /// is up on the new client.
    /// </summary>
    public NetTestClient Join(string room, string name)
    {
        var c = Net.AddClient(name, Setup);
        Net.StepUntil(() => c.Client.InLobby, $"{name} reaches the lobby");
        c.Client.JoinRoom(room);
        Net.StepUntil(() => c.Client.InRoom && (FlowStarted(c) || Own(c) != null), $"{name} joins '{room}' and is in the match");
        Net.Settle(20);
        return c;
    }

    /// <summary>
    /// Testing _flow first makes this false in rigs without the flow, where readiness then rests on
    /// the character alone.
    /// </summary>
    private bool FlowStarted(NetTestClient c) => _flow && c.Do(() => ZombieEscapeManager.Instance != null);

    public void Step(int frames = 1) => Net.Step(frames);

    /// <summary>
    /// Rounds up to whole frames, so at least the requested time passes.
    /// </summary>
    public void StepSeconds(float seconds) => Net.Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>
    /// The limit in game seconds is turned into a number of frames, rounded down. The 120 passed
    /// beside it is a separate fixed limit that does not grow with maxSeconds.
    /// </summary>
    public void Until(Func<bool> condition, string what, float maxSeconds = 30f) =>
        Net.StepUntil(condition, what, maxFrames: (int)(maxSeconds / Frame), maxSeconds: 120);

    // ---- what a client has ---------------------------------------------------------------------------------

    public static SceneObject? Own(NetTestClient c) => c.Do(() => GameManager.Instance?.player is { IsDestroyed: false } p ? p : null);

    public static MovingPlatform Platform(NetTestClient c) => c.Do(() => SceneObject.FindObjectOfType<MovingPlatform>(includeInactive: true)!);

    public static GateButton GateOf(NetTestClient c) => c.Do(() => SceneObject.FindObjectOfType<GateButton>(includeInactive: true)!);

    public static ObstacleExplodeObjectButton FloorSwitch(NetTestClient c) =>
        c.Do(() => SceneObject.FindObjectOfType<ObstacleExplodeObjectButton>(includeInactive: true)!);

    /// <summary>
    /// Inactive objects are included because the helicopter's object is inactive until it is
    /// called, and again after the restart.
    /// </summary>
    public static HeliAutoFly Heli(NetTestClient c) => c.Do(() => SceneObject.FindObjectOfType<HeliAutoFly>(includeInactive: true)!);

    /// <summary>
    /// The count is a running total per client. Tests either expect it to stay 0 or take a value
    /// beforehand and compare.
    /// </summary>
    public static int Refused(NetTestClient c) => c.Do(() => RemoteCallGuard.RefusedCount);

    /// <summary>Stands the client's own character at a point; its copies elsewhere follow the stream.</summary>
    public void Stand(NetTestClient c, Vector3 feet)
    {
        c.Do(() =>
        {
            Own(c)!.Transform.Position = feet;
            // Moves the physics shapes to the new position at once, so that triggers and
            // collisions are judged there and not at the old place.
            Physics.SyncTransforms();
        });
        // Long enough for the other copies to follow the stream there, as they would have followed a walk.
        Step(20);
    }

    /// <summary>Whether the client's HUD shows the level's action button (or the call button).</summary>
    public static bool ActionShown(NetTestClient c, bool call = false) =>
        c.Do(() => (call ? GuiManager.Instance?.call_heli_button : GuiManager.Instance?.obstacle_button)?.ActiveInHierarchy ?? false);

    /// <summary>Presses the shown action (or call) button, as a finger would.</summary>
    public static void PressAction(NetTestClient c, bool call = false) => c.Do(() =>
    {
        var gui = GuiManager.Instance!;
        var obj = call ? gui.call_heli_button : gui.obstacle_button;
        // A hidden button fails the test here with the client's name, so a press also proves that
        // the button was offered.
        Assert.True(obj!.ActiveInHierarchy, $"{c} sees no {(call ? "call" : "action")} button");
        obj.GetComponent<Button>()!.Press();
    });

    /// <summary>
    /// Marks the client as a zombie and respawns it in its own runtime, then waits until each
    /// listed client holds a character that is owned by that actor and tagged as a zombie. Pass all
    /// clients of the room, or those left out may still show the human.
    /// </summary>
    public void MakeZombie(NetTestClient zombie, NetTestClient[] all)
    {
        zombie.Do(() =>
        {
            GameManager.SetIsZombie(true, Network.LocalPlayer);
            GameManager.Instance!.FirstTimeSpawnPlayer();
        });
        Until(() => all.All(c => c.Do(() => SceneObject.FindObjectsOfType<PlayerManager>()
            .Any(p => p.NetworkView!.OwnerActorNumber == zombie.Actor && p.SceneObject.Tag == Tags.ZombiePlayer))), $"{zombie} is a zombie everywhere");
        Net.Settle(10);
    }

    public void Dispose() => Net.Dispose();
}
