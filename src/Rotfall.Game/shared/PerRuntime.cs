using Rotfall.Platform.Core;

namespace Rotfall.Game.Shared;

/// <summary>
/// Storage for a per-scene singleton (<c>GameManager.Instance</c>, <c>GuiManager.Instance</c>, ...) that lives in
/// the runtime's services, so several clients in one process each see their own.
/// </summary>
public static class PerRuntime<T> where T : Component
{
    private sealed class Slot
    {
        public T? Value;
    }

    /// <summary>The instance of the current runtime; null when none was set or it was destroyed.</summary>
    public static T? Get()
    {
        var value = Runtime.CurrentOrNull?.Services.Find<Slot>()?.Value;
        return value == null ? null : value;
    }

    public static void Set(Runtime runtime, T? value) => runtime.Services.GetOrAdd(() => new Slot()).Value = value;

    /// <summary>Clears the slot only if it still holds <paramref name="value"/> (a newer instance may have replaced it).</summary>
    public static void Clear(Runtime runtime, T value)
    {
        var slot = runtime.Services.Find<Slot>();
        if (slot != null && ReferenceEquals(slot.Value, value)) slot.Value = null;
    }
}
