using System.Numerics;
using Rotfall.Game.Content.Input;
using Rotfall.Game.Content.Vehicles;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Game.Tests.MultiClient;
using Rotfall.Game.Vehicles;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Networking;
using Rotfall.Relay;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.Vehicles;

/// <summary>
/// Clients of a real relay in the test match scene (everyone spawns at scene start) with the vehicles' templates.
/// The master spawns vehicles as room objects, as the spawn menu does. A killed process is a client that drops its
/// connection and is never stepped again.
/// </summary>
public sealed class VehicleRig : IDisposable
{
    public NetworkTestRig Net { get; } = new(new RelayOptions { DisconnectTimeoutMs = 1500 });

    public static void Setup(Runtime rt)
    {
        MatchRig.Setup(rt);
        DesktopBindings.Register(rt);
        VehicleTemplates.Register(rt);
    }

    public NetTestClient[] Start(string room, params string[] names)
    {
        var clients = Net.Room(room, Setup, names);
        foreach (var c in clients) Net.StepUntil(() => Own(c) != null, $"{c} spawns");
        Net.Settle(20);
        return clients;
    }

    public NetTestClient Join(string room, string name)
    {
        var c = Net.AddClient(name, Setup);
        Net.StepUntil(() => c.Client.InLobby, $"{name} reaches the lobby");
        c.Client.JoinRoom(room);
        Net.StepUntil(() => c.Client.InRoom && Own(c) != null, $"{name} joins and spawns");
        return c;
    }

    public void Kill(NetTestClient c)
    {
        c.Client.Disconnect();
        Net.Clients.Remove(c);
    }

    /// <summary>The master spawns a vehicle as a room object; returns its view id once everyone has it.</summary>
    public int Spawn(NetTestClient master, string template, Vector3 at, float yaw = 0f)
    {
        var obj = master.Do(() => Network.InstantiateRoomObject(template, at, RotationUtil.Euler(0, yaw, 0), 0))!;
        var id = obj.GetComponent<NetworkView>()!.ViewId;
        Net.StepUntil(() => Net.Clients.All(c => Vehicle<VehicleControl>(c, id) != null), $"everyone has {template}");
        Net.Settle(60);
        return id;
    }

    public static T? Vehicle<T>(NetTestClient c, int viewId) where T : Component =>
        c.Do(() => Network.GetView(viewId)?.GetComponent<T>());

    public static NetworkView View(NetTestClient c, int viewId) => c.Do(() => Network.GetView(viewId))!;

    public static SceneObject? Own(NetTestClient c) => c.Do(() => GameManager.Instance?.player is { IsDestroyed: false } p ? p : null);

    /// <summary>Stands the client's character beside the vehicle (its owner's copy moves; the others follow the stream).</summary>
    public void StandBeside(NetTestClient c, int viewId, float side = -2f)
    {
        c.Do(() =>
        {
            var v = Network.GetView(viewId)!.Transform;
            Own(c)!.Transform.Position = v.Position + v.Right * side + new Vector3(0, 0.1f, 0);
        });
        Net.Step(3);
    }

    /// <summary>Makes the client's player a zombie, spawns him again and waits until his character is one.</summary>
    public void MakeZombie(NetTestClient c)
    {
        c.Do(() =>
        {
            GameManager.SetIsZombie(true, Network.LocalPlayer);
            GameManager.Instance!.FirstTimeSpawnPlayer();
        });
        Net.StepUntil(() => Own(c) is { Tag: Tags.ZombiePlayer }, $"{c} is a zombie");
    }

    /// <summary>Walks the driver up to the car, boards it and waits until every client sees it taken.</summary>
    public void BoardCar(NetTestClient driver, int carId, NetTestClient[] all)
    {
        StandBeside(driver, carId);
        Press(driver, "Action");
        Net.StepUntil(() => all.All(c => Vehicle<CarControlCS>(c, carId)!.carOccupied), $"{driver} drives");
    }

    public static void Press(NetTestClient c, string button) => c.Do(() =>
    {
        InputSystem.Of(c.Runtime).SetButtonDown(button);
        InputSystem.Of(c.Runtime).SetButtonUp(button);
    });

    public static void Hold(NetTestClient c, string button, bool down) => c.Do(() =>
    {
        if (down) InputSystem.Of(c.Runtime).SetButtonDown(button);
        else InputSystem.Of(c.Runtime).SetButtonUp(button);
    });

    public static bool Shown(NetTestClient c, string hudName) =>
        c.Do(() => FindObject.Find(SceneObject.FindWithTag(Tags.PlayerCanvas), hudName)?.ActiveInHierarchy ?? false);

    public static int Refused(NetTestClient c) => c.Do(() => RemoteCallGuard.RefusedCount);

    public void StepSeconds(float seconds) => Net.Step((int)MathF.Ceiling(seconds / NetworkTestRig.FrameTime));

    public void Dispose() => Net.Dispose();
}
