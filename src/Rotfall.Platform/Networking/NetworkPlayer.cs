using Rotfall.Protocol;

namespace Rotfall.Platform.Networking;

/// <summary>An actor of the current room (or the local player outside a room).</summary>
public sealed class NetworkPlayer
{
    private readonly NetworkClient _client;
    private string _nickName;

    internal NetworkPlayer(NetworkClient client, int actorNumber, string nickName, PropertyTable properties, bool isLocal)
    {
        _client = client;
        ActorNumber = actorNumber;
        _nickName = nickName;
        CustomProperties = properties;
        IsLocal = isLocal;
    }

    /// <summary>Numbers from 1 in join order; 0 for the local player outside a room.</summary>
    public int ActorNumber { get; internal set; }

    /// <summary>The nickname; setting it on the local player tells the relay.</summary>
    public string NickName
    {
        get => _nickName;
        set
        {
            if (IsLocal)
            {
                _client.SetLocalNickname(value);
            }
            else
            {
                _client.Warn("only the local player's nickname can be changed");
            }
        }
    }

    public bool IsLocal { get; }

    public bool IsMasterClient => _client.InRoom && _client.MasterActorNumber == ActorNumber;

    /// <summary>The player's custom properties as this client knows them. Change them with
    /// <see cref="SetCustomProperties"/>, not directly.</summary>
    public PropertyTable CustomProperties { get; }

    /// <summary>Writes only the given keys (null removes one): applied here at once, then in the
    /// relay's order on every client. Any client may write any player's properties.</summary>
    public bool SetCustomProperties(IReadOnlyDictionary<string, object?> changes) => _client.SetPlayerProperties(this, changes);

    internal void SetNickFromRelay(string nick) => _nickName = nick;

    public override string ToString() => $"#{ActorNumber} '{_nickName}'";
}
