using System.Numerics;

namespace Rotfall.Platform.Core;

/// <summary>A named builder of a scene-object tree, loaded by name from the template store.</summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    internal Template(Runtime runtime, string name, Func<SceneObject> build)
    {
        Runtime = runtime;
        Name = name;
        _build = build;
    }

    public Runtime Runtime { get; }
    public string Name { get; }

    /// <summary>
    /// Builds a copy named Name + "(Clone)" at the given pose. <paramref name="beforeWake"/> runs after the tree is
    /// built and before any of its components wake (the network layer assigns view ids there).
    /// </summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null,
        Action<SceneObject>? beforeWake = null)
    {
        using var scope = Runtime.Enter();
        var lifecycle = Runtime.Lifecycle;
        lifecycle.BeginBuild();
        try
        {
            var root = _build();
            root.Name = Name + "(Clone)";
            if (parent != null) root.Transform.SetParent(parent, false);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            beforeWake?.Invoke(root);
            return root;
        }
        finally
        {
            lifecycle.EndBuild();
        }
    }
}
