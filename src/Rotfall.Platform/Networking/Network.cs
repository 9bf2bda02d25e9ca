/*
 * Static shortcuts to the network client, so that game code need not hold a reference to one. No
 * state is kept here: each member finds the client of the stepping runtime through Client and
 * passes the call on. InstantiateRoomObject is the one that also fixes an argument, roomObject, so
 * that the room owns the result.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Protocol.Messages;

namespace Rotfall.Platform.Networking;

/// <summary>The network client of the runtime that is stepping (<see cref="Runtime.Current"/>).</summary>
public static class Network
{
    /// <summary>
    /// Looked up again at each use, so the answer follows Runtime.Current; a stored result stays
    /// tied to the runtime it came from.
    /// </summary>
    public static NetworkClient Client => NetworkClient.Of(Runtime.Current);

    public static bool Connect(NetworkSettings settings) => Client.Connect(settings);

    /// <summary>Connects with the client's configured settings under the given game version.</summary>
    public static bool ConnectUsingSettings(string gameVersion) => Client.ConnectUsingSettings(gameVersion);

    public static void Disconnect() => Client.Disconnect();

    public static ClientState State => Client.State;

    public static bool IsConnected => Client.IsConnected;

    public static bool InLobby => Client.InLobby;

    public static bool InRoom => Client.InRoom;

    public static bool IsMasterClient => Client.IsMasterClient;

    public static NetworkPlayer LocalPlayer => Client.LocalPlayer;

    public static NetworkPlayer? MasterClient => Client.MasterClient;

    public static IReadOnlyList<NetworkPlayer> PlayerList => Client.PlayerList;

    public static IReadOnlyList<NetworkPlayer> PlayerListOthers => Client.PlayerListOthers;

    public static NetworkRoom? CurrentRoom => Client.CurrentRoom;

    public static IReadOnlyList<RoomInfo> RoomList => Client.RoomList;

    public static string NickName
    {
        get => Client.NickName;
        set => Client.NickName = value;
    }

    public static int SendRate
    {
        get => Client.SendRate;
        set => Client.SendRate = value;
    }

    /// <summary>
    /// The outcome comes later as a callback: OnCreatedRoom and then OnJoinedRoom, or
    /// OnCreateRoomFailed.
    /// </summary>
    public static bool CreateRoom(string name, RoomOptions? options = null) => Client.CreateRoom(name, options);

    public static bool JoinRoom(string name) => Client.JoinRoom(name);

    public static bool LeaveRoom() => Client.LeaveRoom();

    public static bool LoadLevel(string scene) => Client.LoadLevel(scene);

    public static bool LoadLevel(int buildIndex) => Client.LoadLevel(buildIndex);

    /// <summary>
    /// Gives null, with a warning, for an unknown template, data that cannot be encoded, a template
    /// without a view, or too few granted view ids. Outside a room it still works, but the object
    /// exists on this client only.
    /// </summary>
    public static SceneObject? Instantiate(string template, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null) =>
        Client.Instantiate(template, position, rotation, group, data);

    /// <summary>A room object: owned by the room, survives its creator; master client only.</summary>
    public static SceneObject? InstantiateRoomObject(string template, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null) =>
        Client.Instantiate(template, position, rotation, group, data, roomObject: true);

    /// <summary>Lets templates be network-instantiated (only these are built from the network).</summary>
    public static void RegisterNetworkTemplate(params string[] templates) => Client.RegisterNetworkTemplate(templates);

    /// <summary>
    /// Looks for the view on the object itself, not on its parents or children, and returns false
    /// when there is none or it has no id.
    /// </summary>
    public static bool Destroy(SceneObject obj) => Client.Destroy(obj);

    public static bool Destroy(NetworkView view) => Client.Destroy(view);

    public static NetworkView? GetView(int viewId) => Client.GetView(viewId);

    public static NetworkPlayer? GetPlayer(int actorNumber) => Client.GetPlayer(actorNumber);

    public static void AddCallbackTarget(INetworkCallbacks target) => Client.AddCallbackTarget(target);

    public static void RemoveCallbackTarget(INetworkCallbacks target) => Client.RemoveCallbackTarget(target);
}
