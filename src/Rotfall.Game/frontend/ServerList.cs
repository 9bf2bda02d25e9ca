using System.Globalization;
using System.Numerics;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.UI;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.Game.Frontend;

/// <summary>
/// The lobby's room browser and room-creation panel. Sits on the same scene object as the menu's
/// <see cref="Reklama"/>; once this client is in a room it shows an interstitial and loads the room's map.
/// </summary>
public sealed class ServerList : Component, INetworkCallbacks
{
    public Transform? button_parent;
    public Template? server_button;
    public ServerCreateSetup server_create_setup = new();
    public Dropdown? gamemode_dropdown;
    public Dropdown? maxplayers_dropdown;
    public List<SceneObject> buttons_list = new();
    public int max_props = 800;
    public int max_vehicles = 100;
    public string map = SceneNames.DefaultMap;
    public int max_players = 8;
    public int current_props = 400;
    public int current_vehicles = 50;
    public string gamemode = RoomPropertyKeys.ZombiesMode;

    private NetworkClient Client => NetworkClient.Of(Runtime);

    public void UpdateServerList()
    {
        Log.Info("UpdateServerList");
        var rooms = Client.RoomList;
        foreach (var row in buttons_list)
            if (row != null) Destroy(row);
        buttons_list.Clear();
        if (server_button == null) return;
        foreach (var info in rooms)
        {
            var row = server_button.Instantiate(Vector3.Zero, Quaternion.Identity);
            buttons_list.Add(row);
            if (button_parent != null) row.Transform.SetParent(button_parent, false);
            row.Transform.LocalScale = Vector3.One;
            row.Transform.LocalPosition = Vector3.Zero;
            row.GetComponent<ServerButton>()?.SetupInfo(info, this);
        }
    }

    public void ConnectRoomWithHighestPlayerCount()
    {
        UpdateServerList();
        var chosen = ChooseFullestRoom(Client.RoomList);
        if (chosen.Length > 0) Client.JoinRoom(chosen);
        Log.Info("Most player in room " + chosen);
    }

    /// <summary>
    /// The first room with the most players, counting only rooms with two or more (joining a lone player's room
    /// is left to the list); fullness is not tested. Empty when none qualifies.
    /// </summary>
    public static string ChooseFullestRoom(IReadOnlyList<RoomInfo> rooms)
    {
        var best = 1;
        var chosen = "";
        foreach (var info in rooms)
        {
            if (info.PlayerCount <= best) continue;
            best = info.PlayerCount;
            chosen = info.Name;
        }
        return chosen;
    }

    public void ConnectRoom(string name) => Client.JoinRoom(name);

    public void CreateServer()
    {
        var options = new RoomOptions
        {
            MaxPlayers = (byte)max_players,
            CustomRoomProperties = new PropertyTable
            {
                [RoomPropertyKeys.Map] = map,
                [RoomPropertyKeys.GameMode] = gamemode,
            },
            CustomRoomPropertiesForLobby = new[] { RoomPropertyKeys.Map, RoomPropertyKeys.GameMode },
        };
        var typed = server_create_setup.server_name_input_field?.Text ?? "";
        var name = typed.Length == 0 ? "Room " + Rand.Range(1, 10000) : typed;
        Client.CreateRoom(name, options);
    }

    public void OnJoinedRoom()
    {
        GetComponent<Reklama>()?.ShowInterstitial();
        var room = Client.CurrentRoom;
        if (room == null) return;
        if (room.CustomProperties.TryGetValue(RoomPropertyKeys.Map, out var value) && value is string scene &&
            SceneNames.IsMatchScene(scene) && Client.LoadLevel(scene))
            return;
        // A map this build does not have, or a scene that is no match (the menu): leave rather than sit in the room.
        Client.LeaveRoom();
    }

    // A failed join (full, closed, gone) leaves the browser as it was.
    public void OnJoinRoomFailed(ErrorCode code, string message) { }

    public void SetMap(int number)
    {
        if (number == 0) map = SceneNames.DefaultMap;
    }

    public void SetMap(string name) => map = name ?? map;

    public void SetMode()
    {
        if (gamemode_dropdown != null) gamemode = gamemode_dropdown.SelectedText;
    }

    public void SetMaxPlayers()
    {
        if (maxplayers_dropdown == null) return;
        if (int.TryParse(maxplayers_dropdown.SelectedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            max_players = n;
    }

    public void SetMaxPlayers(int i)
    {
        if (i is >= 0 and <= 12) max_players = i + 8;
    }

    public void SetMaxProps(string text)
    {
        if (TryClamp(text, max_props, out var v)) current_props = v;
    }

    public void SetMaxVehicles(string text)
    {
        if (TryClamp(text, max_vehicles, out var v)) current_vehicles = v;
    }

    private static bool TryClamp(string? text, int max, out int value)
    {
        value = 0;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var a)) return false;
        value = a <= 0 ? 0 : a > max ? max : a;
        return true;
    }
}
