using Rotfall.Game.Content.Frontend;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;
using Rotfall.TestKit;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.Frontend;

/// <summary>Front-end scenes on headless runtimes, with a stand-in map scene so joining a room has somewhere to go.</summary>
internal static class FrontEndTestKit
{
    public const string MapScene = "Jurrasic";

    public static void Register(Runtime rt)
    {
        FrontEndScenes.RegisterAll(rt);
        rt.Scenes.Register(MapScene, 4, _ => new SceneObject(rt, "Map Root"));
    }

    public static Runtime Create(int seed = 1, string? prefsDir = null)
    {
        var rt = TestRuntimes.Create(seed, prefsDir: prefsDir);
        using (rt.Enter()) Register(rt);
        return rt;
    }

    public static void Load(Runtime rt, string scene, int frames = 2)
    {
        using (rt.Enter()) rt.Scenes.Load(scene);
        rt.Step(frames, 1f / 60f);
    }

    public static T Find<T>(Runtime rt) where T : Component
    {
        using (rt.Enter()) return SceneObject.FindObjectOfType<T>(true) ?? throw new InvalidOperationException($"no {typeof(T).Name}");
    }

    /// <summary>An object of the active scene by name, hidden ones included.</summary>
    public static SceneObject Named(Runtime rt, string name)
    {
        foreach (var root in rt.RootObjects)
            if (FindObject.Find(root, name) is { } found) return found;
        throw new InvalidOperationException($"no object '{name}' in scene {rt.Scenes.ActiveName}");
    }

    public static void Press(Runtime rt, string buttonName)
    {
        using (rt.Enter()) Named(rt, buttonName).GetComponent<Button>()!.Press();
    }

    public static void Type(Runtime rt, string fieldName, string text)
    {
        using (rt.Enter())
        {
            var field = Named(rt, fieldName).GetComponent<InputField>()!;
            field.ActivateInputField();
            field.Text = text;
            field.DeactivateInputField();
        }
    }

    /// <summary>A rig client that sits in the main menu, pointed at the rig's relay but not connected.</summary>
    public static NetTestClient MenuClient(NetworkTestRig rig, string name, Action<Runtime>? before = null)
    {
        var c = rig.AddClient(name, rt =>
        {
            // The rig starts in the first registered scene; an empty one keeps the router from moving on.
            rt.Scenes.Register("Boot", 50, _ => { });
            Register(rt);
            before?.Invoke(rt);
        }, connect: false);
        c.Client.Settings.Host = "127.0.0.1";
        c.Client.Settings.Port = rig.Relay.Port;
        c.Do(() => c.Runtime.Scenes.Load("MainMenu"));
        rig.Step(2);
        return c;
    }
}
