/*
 * Keeps callbacks in a list and calls them in the order they were added; one that throws is
 * reported and the others still run.
 */
namespace Rotfall.Platform.UI;

/// <summary>A widget event carrying a value (toggle state, slider value, text, option index).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        if (listener != null) _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        // Iterates a copy, so a listener may add or remove listeners while running; such changes
        // first count at the next Invoke.
        foreach (var l in _listeners.ToArray())
        {
            try
            {
                l(value);
            }
            catch (Exception e)
            {
                UiErrors.Report(e, "UI event listener");
            }
        }
    }

    public UiEvent<T> Clone()
    {
        var c = new UiEvent<T>();
        c._listeners.AddRange(_listeners);
        return c;
    }
}
