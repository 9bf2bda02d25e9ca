/*
 * Steps of a client's connection, from no connection to a room.
 */
namespace Rotfall.Platform.Networking;

public enum ClientState
{
    Disconnected,
    Connecting,
    InLobby,
    CreatingRoom,
    JoiningRoom,
    InRoom,
    LeavingRoom,
}
