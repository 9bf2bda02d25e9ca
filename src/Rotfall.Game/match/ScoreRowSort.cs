namespace Rotfall.Game.Match;

/// <summary>The scoreboard's order, kept apart so it can be checked without a room.</summary>
public static class ScoreRowSort
{
    /// <summary>Most kills first, then fewest deaths; ties keep their order (a stable sort).</summary>
    public static List<ScoreRow> SortedForBoard(this IEnumerable<ScoreRow> rows) =>
        rows.OrderByDescending(r => r.Kills).ThenBy(r => r.Deaths).ToList();
}
