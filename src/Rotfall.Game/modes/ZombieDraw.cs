using Rotfall.Game.Shared;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Modes;

/// <summary>How many players the master turns into zombies, and which.</summary>
public static class ZombieDraw
{
    /// <summary>Rooms larger than this draw nobody (the flow then ends only by departures or the helicopter).</summary>
    public const int MaxPlayersForDraw = 20;

    /// <summary>Zombies drawn for a room of <paramref name="players"/>: 1 up to 6, then 2, 3, 4 and 5; none above 20.</summary>
    public static int ZombiesFor(int players) => players switch
    {
        <= 0 => 0,
        <= 6 => 1,
        <= 9 => 2,
        <= 13 => 3,
        <= 16 => 4,
        <= MaxPlayersForDraw => 5,
        _ => 0,
    };

    /// <summary>
    /// Fills <paramref name="numbers"/> with <paramref name="amount"/> distinct draws from [min, max), in draw
    /// order. Never asks for more values than the range holds, so it always ends.
    /// </summary>
    public static void ChooseRandomNum(List<int> numbers, int min, int max, int amount)
    {
        amount = Math.Min(amount, Math.Max(0, max - min));
        while (numbers.Count < amount)
        {
            var value = Rand.Range(min, max);
            if (!numbers.Contains(value)) numbers.Add(value);
        }
    }

    /// <summary>The player indices the drawn numbers name (one per block of ten), each once, in draw order.</summary>
    public static List<int> ChosenIndices(IEnumerable<int> numbers, int players)
    {
        var chosen = new List<int>();
        foreach (var v in numbers)
        {
            var index = v / 10;
            if (index >= 0 && index < players && !chosen.Contains(index)) chosen.Add(index);
        }
        return chosen;
    }
}
