namespace Rotfall.Platform.Core;

/// <summary>Per-runtime subsystems by type (physics world, renderer, network client, ...).</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in this runtime.");

    /// <summary>Returns the service, creating and registering it on first use.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (Find<T>() is { } existing) return existing;
        var created = create();
        _services[typeof(T)] = created;
        return created;
    }

    public bool Remove<T>() where T : class => _services.Remove(typeof(T));

    internal IEnumerable<object> All => _services.Values;
}
