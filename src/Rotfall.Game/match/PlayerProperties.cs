using Rotfall.Game.Shared;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;

namespace Rotfall.Game.Match;

/// <summary>
/// Kill and death counters kept in each player's properties, so every client reads the same numbers. A missing
/// counter reads 0; a value that is not an int (a buggy or hostile client) also reads 0 rather than failing.
/// </summary>
public static class PlayerProperties
{
    public static int GetKills(NetworkPlayer player) => Read(player, PropiertiesKeys.Kills);

    public static int GetDeaths(NetworkPlayer player) => Read(player, PropiertiesKeys.Deaths);

    public static void SetKills(NetworkPlayer player, int newScore) => Write(player, PropiertiesKeys.Kills, newScore);

    public static void SetDeaths(NetworkPlayer player, int newScore) => Write(player, PropiertiesKeys.Deaths, newScore);

    // Plain read-then-write: two clients adding at once may lose one addition; each counter has one usual writer.
    public static void AddKills(NetworkPlayer player, int scoreToAddToCurrent) =>
        Write(player, PropiertiesKeys.Kills, unchecked(GetKills(player) + scoreToAddToCurrent));

    public static void AddDeaths(NetworkPlayer player, int scoreToAddToCurrent) =>
        Write(player, PropiertiesKeys.Deaths, unchecked(GetDeaths(player) + scoreToAddToCurrent));

    private static int Read(NetworkPlayer? player, string key) => player?.CustomProperties.Get(key, 0) ?? 0;

    private static void Write(NetworkPlayer? player, string key, int value) =>
        player?.SetCustomProperties(new PropertyTable { [key] = value });
}
