/*
 * Checks the order SortedForBoard gives the scoreboard: kills descending, then deaths ascending,
 * with complete ties left in the order they came in.
 */
using Rotfall.Game.Match;

namespace Rotfall.Game.Tests.Match;

public sealed class ScoreboardSortTests
{
    /// <summary>
    /// Each entry holds (kills, deaths) pairs as given and as expected. The second is already in
    /// order and must stay so; the third puts -1 kills below 0.
    /// </summary>
    public static TheoryData<(int, int)[], (int, int)[]> Boards => new()
    {
        { new[] { (2, 5), (2, 1), (3, 9) }, new[] { (3, 9), (2, 1), (2, 5) } },
        { new[] { (3, 9), (2, 1), (2, 5) }, new[] { (3, 9), (2, 1), (2, 5) } },
        { new[] { (0, 0), (-1, 0), (0, 2), (5, 5) }, new[] { (5, 5), (0, 0), (0, 2), (-1, 0) } },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void MostKillsFirstThenFewestDeaths((int, int)[] given, (int, int)[] expected)
    {
        var rows = given.Select((s, i) => new ScoreRow("P" + i, s.Item1, s.Item2));
        Assert.Equal(expected, rows.SortedForBoard().Select(r => (r.Kills, r.Deaths)));
    }

    [Fact]
    public void EqualPlayersKeepTheRoomsOrder()
    {
        var rows = new[] { new ScoreRow("Cid", 1, 1), new ScoreRow("Ann", 1, 1), new ScoreRow("Bob", 2, 0), new ScoreRow("Dan", 1, 1) };
        Assert.Equal(new[] { "Bob", "Cid", "Ann", "Dan" }, rows.SortedForBoard().Select(r => r.NickName));
    }
}
