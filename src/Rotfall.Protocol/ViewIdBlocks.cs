namespace Rotfall.Protocol;

/// <summary>Counting over the view id blocks the relay grants an actor (kept alike on both ends).</summary>
public static class ViewIdBlocks
{
    /// <summary>Ids still unused in the blocks, given that ids rise and the highest used is <paramref name="lastUsed"/>.</summary>
    public static int Unused(List<(int Start, int End)> blocks, int lastUsed)
    {
        long total = 0;
        foreach (var (start, end) in blocks)
        {
            int from = Math.Max(start, lastUsed + 1);
            if (from < end)
            {
                total += end - from;
            }
        }

        return (int)Math.Min(int.MaxValue, total);
    }
}
