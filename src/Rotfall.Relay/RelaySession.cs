using LiteNetLib;

namespace Rotfall.Relay;

/// <summary>One connected peer: who it is, where it is (lobby or a room) and its limits.</summary>
internal sealed class RelaySession
{
    public RelaySession(NetPeer peer, string gameVersion, string nickname, RateLimiter limiter, RateLimiter byteLimiter)
    {
        ByteLimiter = byteLimiter;
        Peer = peer;
        GameVersion = gameVersion;
        ChosenNickname = nickname;
        Nickname = nickname;
        Limiter = limiter;
    }

    public NetPeer Peer { get; }

    public int Id => Peer.Id;

    public string GameVersion { get; }

    /// <summary>The nickname the peer asked for.</summary>
    public string ChosenNickname { get; set; }

    /// <summary>The nickname it goes by: the chosen one, with a suffix in a room where that was taken.</summary>
    public string Nickname { get; set; }

    public RelayRoom? Room { get; set; }

    /// <summary>Actor number inside <see cref="Room"/>; 0 in the lobby.</summary>
    public int Actor { get; set; }

    public Rotfall.Protocol.PropertyTable Properties { get; set; } = new();

    public RateLimiter Limiter;

    public RateLimiter ByteLimiter;

    /// <summary>View id blocks granted in the current room, oldest first.</summary>
    public List<(int Start, int End)> ViewIdBlocks { get; } = new();

    /// <summary>Highest view id this actor has used; ids must rise so none is used twice.</summary>
    public int LastUsedViewId { get; set; }

    /// <summary>Live objects of this actor's own in the current room (room objects not counted).</summary>
    public int ObjectCount { get; set; }

    public bool Connected { get; set; }

    /// <summary>Stream forwards to this peer waiting for the next stream flush.</summary>
    public HeldForwards Held { get; } = new();

    /// <summary>Key of this peer's refusals and warnings in the relay's log throttle.</summary>
    public string RefusalKey => $"refusals from #{Id}";

    public string Describe() => Actor > 0 && Room is not null
        ? $"#{Id} '{Nickname}' (actor {Actor} in '{Room.Name}')"
        : $"#{Id} '{Nickname}'";

    public int UnusedViewIds() => UnusedViewIds(after: LastUsedViewId);

    /// <summary>Granted ids above <paramref name="after"/>.</summary>
    public int UnusedViewIds(int after) => Rotfall.Protocol.ViewIdBlocks.Unused(ViewIdBlocks, after);

    public bool OwnsGrantedId(int viewId)
    {
        foreach (var (start, end) in ViewIdBlocks)
        {
            if (viewId >= start && viewId < end)
            {
                return true;
            }
        }

        return false;
    }
}
