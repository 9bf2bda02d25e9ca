namespace Rotfall.Platform.Core;

/// <summary>An ordered list of callbacks that subsystems attach to one stage of the frame.</summary>
public sealed class HookList<T> where T : Delegate
{
    private readonly List<(int Order, long Seq, T Hook)> _hooks = new();
    private T[] _snapshot = Array.Empty<T>();
    private long _seq;

    /// <summary>Adds a hook; lower order runs first, equal orders run in the order they were added.</summary>
    public void Add(T hook, int order = 0)
    {
        _hooks.Add((order, _seq++, hook));
        _hooks.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        _snapshot = _hooks.Select(h => h.Hook).ToArray();
    }

    public bool Remove(T hook)
    {
        var i = _hooks.FindIndex(h => h.Hook == hook);
        if (i < 0) return false;
        _hooks.RemoveAt(i);
        _snapshot = _hooks.Select(h => h.Hook).ToArray();
        return true;
    }

    /// <summary>The hooks as they stood when last changed; safe to iterate while hooks add or remove others.</summary>
    public ReadOnlySpan<T> Items => _snapshot;

    public int Count => _snapshot.Length;
}
