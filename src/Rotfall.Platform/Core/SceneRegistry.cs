namespace Rotfall.Platform.Core;

/// <summary>
/// Scenes of one runtime, registered by name and build index. A load replaces the current scene at the end of
/// the frame: non-persistent objects are destroyed, the builder runs, then the new objects wake together.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Runtime _rt;
    private readonly Dictionary<string, (int Index, Action<Scene> Build)> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> _byIndex = new();
    private string? _pending;

    internal SceneRegistry(Runtime rt)
    {
        _rt = rt;
        Active = new Scene("", -1);
    }

    public Scene Active { get; private set; }
    public string ActiveName => Active.Name;
    public int ActiveIndex => Active.BuildIndex;

    /// <summary>The name of the scene that will load at the end of this frame, if any.</summary>
    public string? PendingLoad => _pending;

    public IEnumerable<string> Names => _byName.Keys;

    public void Register(string name, int index, Action<Scene> builder)
    {
        if (_byIndex.TryGetValue(index, out var other) && other != name)
            throw new InvalidOperationException($"Build index {index} is taken by scene '{other}'.");
        _byName[name] = (index, builder);
        _byIndex[index] = name;
    }

    public bool Has(string name) => name != null && _byName.ContainsKey(name);

    public string? NameOf(int index) => _byIndex.TryGetValue(index, out var n) ? n : null;

    /// <summary>Asks for a scene by name; false (and a log line) when no such scene exists.</summary>
    public bool Load(string name)
    {
        if (!Has(name))
        {
            _rt.Log.Error($"Scene '{name}' does not exist.");
            return false;
        }
        if (_pending == null)
        {
            foreach (var h in _rt.Hooks.SceneLoading.Items) _rt.GuardHook(() => h(name), "scene loading hook");
        }
        _pending = name;
        return true;
    }

    public bool Load(int index)
    {
        var name = NameOf(index);
        if (name != null) return Load(name);
        _rt.Log.Error($"No scene has build index {index}.");
        return false;
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        root.Persistent = true;
    }

    internal void ProcessPendingLoad()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        var (index, build) = _byName[name];
        foreach (var root in _rt.RootObjects.ToArray())
            if (!root.Persistent) _rt.Lifecycle.DestroyNow(root);
        var scene = new Scene(name, index);
        Active = scene;
        _rt.Lifecycle.BeginBuild();
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            _rt.ReportException(e, $"building scene {name}");
        }
        finally
        {
            _rt.Lifecycle.EndBuild();
        }
        _rt.Log.Info($"Scene '{name}' loaded.");
        foreach (var h in _rt.Hooks.SceneLoaded.Items) _rt.GuardHook(() => h(scene), "scene loaded hook");
    }
}
