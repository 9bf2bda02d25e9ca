/*
 * Fills one status line with the state of the connection, the room, its players, the local
 * character and the characters in the scene, then passes the same object on to the match, sandbox,
 * vehicle, level and zombies contributors. GameLauncher registers Contribute with the
 * StatusWriter, which calls it inside the runtime's scope for each line it writes. The helpers
 * build new JSON nodes from live objects on each call, so nothing is cached between lines. Missing
 * objects mostly become null or an empty array, which keeps the line readable in menus and between
 * matches.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Rotfall.Game.Match;
using Rotfall.Game.Player;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;
using Rotfall.Protocol;

namespace Rotfall.Launch;

/// <summary>
/// The status-file fields about the network, the room, its players and the characters in the scene, so a test
/// or a person can follow a headless client. Every field reads state only; nothing here changes the game.
/// </summary>
public static class GameStatus
{
    /// <summary>
    /// StatusWriter catches an exception from here and still writes the line, but the fields after
    /// the failing one are then missing. Keys must stay distinct across the contributors, since a
    /// later assignment replaces an earlier one.
    /// </summary>
    public static void Contribute(Runtime runtime, JsonObject line)
    {
        var client = NetworkClient.Of(runtime);
        line["net"] = Net(client);
        line["room"] = Room(client);
        line["players"] = Players(client);
        line["me"] = Me();
        line["characters"] = Characters();
        // Outside the lobby the key is absent altogether, unlike "room" and "me", which are then
        // present as null.
        if (client.InLobby) line["roomList"] = RoomList(client);
        MatchStatus.Contribute(line);
        SandboxStatus.Contribute(line);
        VehicleStatus.Contribute(line);
        LevelStatus.Contribute(line);
        ZombiesStatus.Contribute(line);
    }

    /// <summary>
    /// The address is given only while connecting or connected; otherwise "server" is null, even
    /// though the settings still hold a host and port.
    /// </summary>
    private static JsonObject Net(NetworkClient client) => new()
    {
        ["state"] = client.State.ToString(),
        ["server"] = client.IsConnected || client.State == ClientState.Connecting
            ? $"{client.Settings.Host}:{client.Settings.Port}"
            : null,
        ["nickname"] = client.NickName,
    };

    /// <summary>
    /// Map and mode come from the room's custom properties and are null until those keys are set.
    /// </summary>
    private static JsonObject? Room(NetworkClient client)
    {
        var room = client.CurrentRoom;
        if (room == null) return null;
        return new JsonObject
        {
            ["name"] = room.Name,
            ["players"] = room.PlayerCount,
            ["max"] = room.MaxPlayers,
            ["open"] = room.IsOpen,
            ["visible"] = room.IsVisible,
            ["map"] = room.CustomProperties.Get<string?>(PropiertiesKeys.MapKey, null),
            ["mode"] = room.CustomProperties.Get<string?>(PropiertiesKeys.GameMode, null),
            ["master"] = client.MasterClient?.NickName,
        };
    }

    private static JsonArray Players(NetworkClient client)
    {
        var list = new JsonArray();
        foreach (var p in client.PlayerList)
        {
            list.Add(new JsonObject
            {
                ["nick"] = p.NickName,
                ["actor"] = p.ActorNumber,
                ["isZombie"] = GameManager.GetisZombie(p),
                ["kills"] = PlayerProperties.GetKills(p),
                ["deaths"] = PlayerProperties.GetDeaths(p),
            });
        }
        return list;
    }

    /// <summary>
    /// Null when there is no game manager or it has no player. Components are looked up one by one
    /// and may be missing: flags then read false, while "hp" and "grounded" become null.
    /// </summary>
    private static JsonObject? Me()
    {
        var player = GameManager.Instance?.player;
        if (player == null) return null;
        var cc = player.GetComponent<CharacterController>();
        var controller = player.GetComponent<PlayerMyController>();
        // Without a character controller the speed reads 0. Only X and Z count, so falling does
        // not show: a velocity of (3, -9, 4) gives 5.
        var velocity = cc?.Velocity ?? Vector3.Zero;
        return new JsonObject
        {
            ["object"] = player.Name,
            ["tag"] = player.Tag,
            ["hp"] = player.GetComponent<PlayerManager>()?.current_hp,
            ["pos"] = Position(player.Transform.Position),
            ["grounded"] = cc?.IsGrounded,
            ["speed"] = Math.Round(new Vector2(velocity.X, velocity.Z).Length(), 2),
            ["crouching"] = controller?.crouching ?? false,
            ["frozen"] = controller?.frozen ?? false,
            ["slowed"] = controller?.slowed ?? false,
            ["weapon"] = Weapon(player.GetComponent<WeaponManager>()),
            ["fov"] = Camera.Main?.FieldOfView,
            // What the character rides (the tram deck, the rescue helicopter), and whether it climbs a ladder.
            ["parent"] = player.Transform.Parent?.SceneObject.Name,
            ["onLadder"] = player.GetComponent<Ladder>()?.Climbing ?? false,
        };
    }

    /// <summary>
    /// Null when nothing is held, even if the inventory has weapons in it.
    /// </summary>
    private static JsonObject? Weapon(WeaponManager? weapons)
    {
        var held = weapons?.HeldWeapon;
        if (weapons == null || held == null) return null;
        var inventory = new JsonArray();
        // Empty slots are skipped, so a position in the output need not match the slot index.
        foreach (var w in weapons.weapons)
            if (w != null) inventory.Add(w.Name);
        return new JsonObject
        {
            ["held"] = held.Name,
            ["clip"] = held.AMMO_IN_CLIP,
            ["reserve"] = held.HAS_AMMO,
            ["inventory"] = inventory,
        };
    }

    /// <summary>
    /// Covers remote characters as well as the local one; "mine" tells them apart and is false when
    /// the object has no network view.
    /// </summary>
    private static JsonArray Characters()
    {
        var list = new JsonArray();
        foreach (var setup in SceneObject.FindObjectsOfType<PlayerNetworkManager>())
        {
            var obj = setup.SceneObject;
            var view = obj.GetComponent<NetworkView>();
            list.Add(new JsonObject
            {
                ["object"] = obj.Name,
                ["owner"] = view?.Owner?.NickName,
                ["mine"] = view?.IsMine ?? false,
                ["tag"] = obj.Tag,
                ["pos"] = Position(obj.Transform.Position),
                ["weapon"] = obj.GetComponent<WeaponManager>()?.ShownWeaponName,
            });
        }
        return list;
    }

    /// <summary>
    /// Describes the rooms offered in the lobby, so it reads the listing's Properties rather than
    /// the CustomProperties of a joined room.
    /// </summary>
    private static JsonArray RoomList(NetworkClient client)
    {
        var list = new JsonArray();
        foreach (var r in client.RoomList)
        {
            list.Add(new JsonObject
            {
                ["name"] = r.Name,
                ["players"] = r.PlayerCount,
                ["max"] = r.MaxPlayers,
                ["open"] = r.IsOpen,
                ["map"] = r.Properties.Get<string?>(PropiertiesKeys.MapKey, null),
                ["mode"] = r.Properties.Get<string?>(PropiertiesKeys.GameMode, null),
            });
        }
        return list;
    }

    /// <summary>
    /// Builds a new array each time because a JSON node can have only one parent. (12.346, 0,
    /// -3.714) becomes [12.35, 0, -3.71]; a NaN passes through and StatusWriter turns it into null.
    /// </summary>
    private static JsonArray Position(Vector3 p) =>
        new(Math.Round(p.X, 2), Math.Round(p.Y, 2), Math.Round(p.Z, 2));
}
