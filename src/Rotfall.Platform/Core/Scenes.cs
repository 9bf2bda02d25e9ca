/*
 * Forwards each call to the scene registry of Runtime.Current, looked up anew every time, so Load
 * only queues a scene, which becomes Active when that registry processes it.
 */
namespace Rotfall.Platform.Core;

/// <summary>Shortcut to the scenes of the runtime that is stepping.</summary>
public static class Scenes
{
    private static SceneRegistry Registry => Runtime.Current.Scenes;

    public static bool Load(string name) => Registry.Load(name);
    public static bool Load(int index) => Registry.Load(index);
    public static Scene Active => Registry.Active;
    public static string ActiveName => Registry.ActiveName;
    public static int ActiveIndex => Registry.ActiveIndex;
    public static void DontDestroyOnLoad(SceneObject obj) => Registry.DontDestroyOnLoad(obj);
}
