/*
 * Builds the object templates and scenes that the client tests play with, registering them on the
 * runtime of one client at a time. Both public entry points go through one private method and
 * differ in the first scene: an empty Lobby, or a Menu whose loader moves on to Map once a room is
 * joined. Tests hand Register to the rig as a setup callback, so clients in a room can build each
 * other's objects. The lookups then find a client's copies by name, which for an instantiated
 * template is its name followed by "(Clone)".
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.TestKit.Net;

namespace Rotfall.Platform.Tests.Networking;

/// <summary>Templates and scenes shared by the client tests.</summary>
internal static class NetContent
{
    /// <summary>"Player": a view observing its transform and a counter, a call probe, and a child
    /// with a second view. "Crate": a room-object prop open to takeover.</summary>
    public static void Register(Runtime rt) => Register(rt, withMenu: false);

    /// <summary>Starts in a "Menu" scene whose loader moves into "Map" on joining a room.</summary>
    public static void RegisterWithMenu(Runtime rt) => Register(rt, withMenu: true);

    private static void Register(Runtime rt, bool withMenu)
    {
        // Listing a name here is what lets it be instantiated over the network; a template
        // registered with Templates alone is refused.
        NetworkClient.Of(rt).RegisterNetworkTemplate("Player", "Crate");
        rt.Templates.Register("Player", () =>
        {
            var root = new SceneObject("Player");
            var view = new NetworkView();
            var transform = new NetworkTransform();
            var counter = new CounterStream();
            root.AddComponent(transform);
            root.AddComponent(counter);
            root.AddComponent(new CallProbe());
            root.AddComponent(new AwakeProbe());
            // The order of this list is the order in which the observers lay out the view's stream
            // data: transform, then counter.
            view.ObservedComponents.Add(transform);
            view.ObservedComponents.Add(counter);
            root.AddComponent(view);
            var gun = new SceneObject("Gun");
            gun.Transform.SetParent(root.Transform, false);
            gun.AddComponent(new NetworkView());
            gun.AddComponent(new CallProbe());
            return root;
        });
        rt.Templates.Register("Crate", () =>
        {
            var root = new SceneObject("Crate") { Tag = "Prop" };
            root.AddComponent(new NetworkView { OpenToTakeover = true });
            root.AddComponent(new CallProbe());
            return root;
        });
        if (withMenu)
        {
            rt.Scenes.Register("Menu", 0, _ => new SceneObject("MenuRoot").AddComponent(new MenuLoader()));
        }
        else
        {
            rt.Scenes.Register("Lobby", 0, _ => { });
        }

        rt.Scenes.Register("Map", 1, _ =>
        {
            var manager = new SceneObject("GameManager");
            manager.AddComponent(new NetworkView());
            manager.AddComponent(new CallProbe());
            manager.AddComponent(new SpawnOnStart());
            var gate = new SceneObject("Gate");
            gate.AddComponent(new NetworkView { OpenToTakeover = true });
            gate.AddComponent(new CallProbe());
            var hidden = new SceneObject("Hidden");
            // Hidden is inactive before its view is added and Car hangs beneath it, so Map has
            // views on an inactive object and under an inactive parent.
            hidden.SetActive(false);
            hidden.AddComponent(new NetworkView());
            var car = new SceneObject("Car");
            car.Transform.SetParent(hidden.Transform, false);
            car.AddComponent(new NetworkView { OpenToTakeover = true });
        });
    }

    public static T Probe<T>(SceneObject obj) where T : class => obj.GetComponent<T>()!;

    /// <summary>
    /// Skips objects already marked for destruction, so null means never built or destroyed, even
    /// within the same frame.
    /// </summary>
    public static SceneObject? Find(NetTestClient c, string name) => c.Runtime.AllObjects().FirstOrDefault(o => o.Name == name && !o.DestroyPendingOrDone());

    public static List<SceneObject> FindAll(NetTestClient c, string name) => c.Runtime.AllObjects().Where(o => o.Name == name && !o.DestroyPendingOrDone()).ToList();

    public static Vector3 Offset(float x) => new(x, 0, 0);
}
