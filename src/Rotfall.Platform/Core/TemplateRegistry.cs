using System.Numerics;

namespace Rotfall.Platform.Core;

/// <summary>
/// The resource store of one runtime: scene-object templates and shared assets (materials, clips, meshes) by name.
/// Loading a missing name gives nothing, never an exception.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Runtime _rt;
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> _assetFactories = new(StringComparer.Ordinal);

    internal TemplateRegistry(Runtime rt) => _rt = rt;

    public void Register(string name, Func<SceneObject> builder) => _templates[name] = new Template(_rt, name, builder);

    public bool Has(string name) => _templates.ContainsKey(name);

    public IEnumerable<string> Names => _templates.Keys;

    public Template? Load(string name) => name != null && _templates.TryGetValue(name, out var t) ? t : null;

    public SceneObject? Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null,
        Action<SceneObject>? beforeWake = null) =>
        Load(name)?.Instantiate(position, rotation, parent, beforeWake);

    public void RegisterAsset<T>(string name, T asset) where T : class => _assets[Key<T>(name)] = asset;

    /// <summary>Registers an asset made on first load (textures and sounds are costly to make up front).</summary>
    public void RegisterAsset<T>(string name, Func<T> factory) where T : class => _assetFactories[Key<T>(name)] = factory;

    public T? LoadAsset<T>(string name) where T : class
    {
        if (name == null) return null;
        var key = Key<T>(name);
        if (_assets.TryGetValue(key, out var a)) return a as T;
        if (!_assetFactories.TryGetValue(key, out var f)) return null;
        var made = f();
        _assets[key] = made;
        return made as T;
    }

    private static string Key<T>(string name) => typeof(T).FullName + "|" + name;
}
