using Rotfall.Protocol;

namespace Rotfall.Platform.Networking;

/// <summary>Options of a room being created; open and visible by default.</summary>
public sealed class RoomOptions
{
    /// <summary>1 to 255 (an 8-bit count).</summary>
    public int MaxPlayers { get; set; } = 8;

    public bool IsOpen { get; set; } = true;

    public bool IsVisible { get; set; } = true;

    public PropertyTable CustomRoomProperties { get; set; } = new();

    /// <summary>Which of the custom properties the lobby's room list shows.</summary>
    public string[] CustomRoomPropertiesForLobby { get; set; } = Array.Empty<string>();
}
