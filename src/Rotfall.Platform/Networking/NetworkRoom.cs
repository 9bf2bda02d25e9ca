using Rotfall.Protocol;

namespace Rotfall.Platform.Networking;

/// <summary>The room this client is in.</summary>
public sealed class NetworkRoom
{
    private readonly NetworkClient _client;

    internal NetworkRoom(NetworkClient client, string name, int maxPlayers, bool isOpen, bool isVisible, PropertyTable properties, IReadOnlyList<string> lobbyKeys)
    {
        _client = client;
        Name = name;
        MaxPlayers = maxPlayers;
        OpenFlag = isOpen;
        VisibleFlag = isVisible;
        CustomProperties = properties;
        LobbyKeys = lobbyKeys;
    }

    public string Name { get; }

    public int MaxPlayers { get; }

    public int PlayerCount => _client.PlayerList.Count;

    internal bool OpenFlag;

    internal bool VisibleFlag;

    /// <summary>Whether others may join. Only the master client may change it.</summary>
    public bool IsOpen
    {
        get => OpenFlag;
        set => _client.SetRoomFlags(open: value, visible: null);
    }

    /// <summary>Whether the lobby lists the room. Only the master client may change it.</summary>
    public bool IsVisible
    {
        get => VisibleFlag;
        set => _client.SetRoomFlags(open: null, visible: value);
    }

    public PropertyTable CustomProperties { get; }

    public IReadOnlyList<string> LobbyKeys { get; }

    /// <summary>Writes only the given keys (null removes one): applied here at once, then in the
    /// relay's order on every client.</summary>
    public bool SetCustomProperties(IReadOnlyDictionary<string, object?> changes) => _client.SetRoomProperties(changes);

    public override string ToString() => $"'{Name}' {PlayerCount}/{MaxPlayers}";
}
