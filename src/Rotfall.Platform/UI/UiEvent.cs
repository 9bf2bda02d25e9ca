using Rotfall.Platform.Core;

namespace Rotfall.Platform.UI;

/// <summary>
/// A widget event with listeners that can be added and removed (all at once too). A listener that throws is
/// logged and the others still run; listeners added or removed while the event runs take effect next time.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        if (listener != null) _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                UiErrors.Report(e, "UI event listener");
            }
        }
    }

    /// <summary>A separate event with the same listeners (used when a widget is copied).</summary>
    public UiEvent Clone()
    {
        var c = new UiEvent();
        c._listeners.AddRange(_listeners);
        return c;
    }
}
