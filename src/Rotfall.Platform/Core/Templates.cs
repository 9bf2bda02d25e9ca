/*
 * Forwards to the template store of Runtime.Current, looked up on each call, so a name resolves
 * only against the runtime current at that moment.
 */
using System.Numerics;

namespace Rotfall.Platform.Core;

/// <summary>Shortcut to the template store of the runtime that is stepping.</summary>
public static class Templates
{
    private static TemplateRegistry Store => Runtime.Current.Templates;

    public static void Register(string name, Func<SceneObject> builder) => Store.Register(name, builder);
    public static Template? Load(string name) => Store.Load(name);

    /// <summary>
    /// Null for an unregistered name. The pose is in world space even with a parent.
    /// </summary>
    public static SceneObject? Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Store.Instantiate(name, position, rotation, parent);

    public static SceneObject? Instantiate(string name) => Store.Instantiate(name, Vector3.Zero, Quaternion.Identity);

    public static T? LoadAsset<T>(string name) where T : class => Store.LoadAsset<T>(name);
}
