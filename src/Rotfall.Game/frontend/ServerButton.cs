/*
 * Shows one room's name, map, mode and player count, and joins that room on request. SetupInfo has
 * to run first, since it keeps the RoomInfo that JoinRoom reads; without one, JoinRoom does
 * nothing.
 */
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.UI;
using Rotfall.Protocol.Messages;

namespace Rotfall.Game.Frontend;

/// <summary>One row of the room list.</summary>
public sealed class ServerButton : Component
{
    public Text? room_name_text;
    public Text? map_name_text;
    public Text? players_text;
    public Text? mode_text;
    public RoomInfo? room_info;
    public ServerList? server_list;

    public void SetupInfo(RoomInfo info, ServerList sl)
    {
        room_info = info;
        server_list = sl;
        if (room_name_text != null) room_name_text.Value = info.Name;
        if (map_name_text != null) map_name_text.Value = RoomProperty(info, RoomPropertyKeys.Map);
        if (mode_text != null) mode_text.Value = RoomProperty(info, RoomPropertyKeys.GameMode);
        if (players_text != null) players_text.Value = info.PlayerCount + "/" + info.MaxPlayers;
    }

    public void JoinRoom()
    {
        // At 8 of 8 players no request is sent. A join that is sent but fails ends in
        // ServerList.OnJoinRoomFailed, which leaves the list as it was.
        if (room_info == null || room_info.PlayerCount >= room_info.MaxPlayers) return;
        NetworkClient.Of(Runtime).JoinRoom(room_info.Name);
    }

    /// <summary>A lobby-visible property as text; empty when missing.</summary>
    internal static string RoomProperty(RoomInfo info, string key) =>
        info.Properties.TryGetValue(key, out var v) && v != null ? v as string ?? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "" : "";
}
