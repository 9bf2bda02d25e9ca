/*
 * Builds the pickup that players collect and registers it, along with the manager that places
 * pickups on the map. Register ties the template name to Build and also declares that name to the
 * network client, so it has to run before a bonus is instantiated over the network. Build puts a
 * trigger, a sound, a network view and the Bonus component on one root, and hangs the models under
 * a spinner child. The models sit in an array indexed by bonus kind, and Bonus receives that array
 * to choose from.
 */
using System.Numerics;
using Rotfall.Game.Content.Audio;
using Rotfall.Game.Content.Match;
using Rotfall.Game.Content.Weapons;
using Rotfall.Game.Modes.Bonuses;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Props;

/// <summary>
/// The network template "Bonus": a trigger ball tagged "PickUp" with one small spinning model per kind (a health
/// pack, then the M4A1, AK47, Shotgun and RPG), all hidden until the instantiation data picks one.
/// </summary>
public static class BonusTemplate
{
    public const float TriggerRadius = 0.9f;
    public const float ModelScale = 0.8f;

    /// <summary>
    /// The order is part of the contract, because entry i fills model slot i + 1: M4A1 at index 0
    /// goes to slot 1, and RPG at index 3 to slot 4. Reordering changes which model a kind shows,
    /// and a longer list needs a matching BonusManager.KindCount or the array write throws.
    /// </summary>
    private static readonly (string Weapon, WeaponType Type)[] Weapons =
    {
        (WeaponNames.M4A1, WeaponType.Rifle),
        (WeaponNames.AK47, WeaponType.Rifle),
        (WeaponNames.Shotgun, WeaponType.Shootgun),
        (WeaponNames.RPG, WeaponType.RPG),
    };

    /// <summary>The map markers bonuses appear on.</summary>
    public const string SpawnPointMarker = "BonusSpawnPoint";

    public static void Register(Runtime runtime)
    {
        runtime.Templates.Register(BonusManager.Template, Build);
        NetworkClient.Of(runtime).RegisterNetworkTemplate(BonusManager.Template);
    }

    /// <summary>The level-object step: the bonus manager joins the match manager's object, over the map's points.</summary>
    public static void PlaceManager(LevelObjectContext context) =>
        context.Manager.SceneObject.AddComponent(new BonusManager { spawn_points = context.Markers.ToArray() });

    public static SceneObject Build()
    {
        var rt = Runtime.Current;
        var root = new SceneObject(rt, BonusManager.Template) { Tag = Bonus.PickUpTag, Layer = Physics.IgnoreRaycastLayer };
        // The ball reaches from 0.5 below the root to 1.3 above it (0.4 ± 0.9), so a marker placed
        // at floor level still gives a trigger at body height.
        root.AddComponent(new SphereCollider { Radius = TriggerRadius, Center = new Vector3(0, 0.4f, 0), IsTrigger = true });
        var spinner = new SceneObject(rt, "Spinner");
        spinner.Transform.SetParent(root.Transform, false);
        spinner.Transform.LocalPosition = new Vector3(0, 0.45f, 0);

        var models = new SceneObject?[BonusManager.KindCount];
        models[(int)BonusType.Hp] = HealthPack(spinner.Transform);
        for (var i = 0; i < Weapons.Length; i++)
        {
            // The holder gives each weapon a single object to switch on and off, however many
            // parts its model has.
            var holder = new SceneObject(rt, Weapons[i].Weapon + " Bonus");
            holder.Transform.SetParent(spinner.Transform, false);
            WeaponModels.Build(rt, Weapons[i].Weapon, Weapons[i].Type, holder.Transform, ModelScale);
            models[i + 1] = holder;
        }
        // A slot that no model filled stays null and is skipped here.
        foreach (var m in models) m?.SetActive(false);

        var sound = root.AddComponent(new AudioSource { Clip = Sounds.Clip(ClipNames.Pickup), PlayOnAwake = false, SpatialBlend = 1f, MaxDistance = 30f });
        root.AddComponent(new NetworkView());
        root.AddComponent(new Bonus { visual_objects = models, spinner = spinner.Transform, pickup_sound = sound });
        return root;
    }

    private static SceneObject HealthPack(Transform parent)
    {
        var rt = parent.SceneObject.Runtime;
        var pack = new SceneObject(rt, "HealthPack");
        pack.Transform.SetParent(parent, false);
        var white = new Material("HealthPack", new Color(0.94f, 0.94f, 0.92f)) { Smoothness = 0.4f };
        var red = new Material("HealthCross", new Color(0.85f, 0.1f, 0.1f)) { EmissionColor = new Color(0.35f, 0f, 0f) };
        Shapes.Box("Case", white, Vector3.Zero, new Vector3(0.5f, 0.32f, 0.36f), pack.Transform);
        // The case is 0.36 deep, so its faces lie at ±0.18. Centred at ±0.181 and 0.01 thick, the
        // crosses stand 0.006 proud of them and do not share a plane with the case.
        foreach (var z in new[] { -0.181f, 0.181f })
        {
            Shapes.Box("CrossH", red, new Vector3(0, 0, z), new Vector3(0.26f, 0.08f, 0.01f), pack.Transform);
            Shapes.Box("CrossV", red, new Vector3(0, 0, z), new Vector3(0.08f, 0.26f, 0.01f), pack.Transform);
        }
        Shapes.Box("Handle", red, new Vector3(0, 0.19f, 0), new Vector3(0.2f, 0.04f, 0.06f), pack.Transform);
        return pack;
    }
}
