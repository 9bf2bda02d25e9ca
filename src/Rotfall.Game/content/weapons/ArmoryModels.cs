/*
 * Assembles each weapon from primitive shapes and offers the results in two ways.
 * RegisterTemplates makes them instantiable by weapon name, already seated for a character's hand,
 * while Build returns a bare model with its grip at the origin, for callers that place it
 * themselves. Both look the name up in one table of builder methods, which add parts through a
 * ModelKit and take surfaces from the runtime's WeaponMaterials. Apart from the visible parts, a
 * builder's duty is to add the named points where flashes and spent cases appear.
 */
using Rotfall.Game.Shared;
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Weapons;

/// <summary>
/// The weapons as box models, one builder per weapon name. Every model lies along +Z with its origin where the
/// right hand grips it (a grenade: its centre), +Y up, sized in metres; each carries an empty "MuzzleFlash" child
/// at the muzzle (blade tip, grenade top) and firearms a "BulletCase" child at the ejection port.
/// The same model serves the third-person hand and the first-person view.
/// </summary>
public static class ArmoryModels
{
    /// <summary>
    /// The point names are shared constants, because code outside the models has to find these
    /// children by name.
    /// </summary>
    private const string MuzzleFlashPoint = WeaponNames.MuzzleFlashPoint;
    private const string BulletCasePoint = WeaponNames.BulletCasePoint;

    /// <summary>
    /// Keys are case-sensitive, and Names must stay in step with them: a name listed there but
    /// missing here would register a template that throws when it is instantiated. The two grenades
    /// share one builder and differ only in the body and band materials passed in.
    /// </summary>
    private static readonly Dictionary<string, Action<ModelKit, WeaponMaterials>> Builders = new(StringComparer.Ordinal)
    {
        ["AK47"] = AK47,
        ["M4A1"] = M4A1,
        ["Glock"] = Glock,
        ["Shotgun"] = Shotgun,
        ["Sniper"] = Sniper,
        ["RPG"] = Rpg,
        ["GrenadeLauncher"] = GrenadeLauncher,
        ["FlameThrower"] = FlameThrower,
        ["Knife"] = Knife,
        ["Fire Grenade"] = (k, m) => HandGrenade(k, m, m.Fuel, m.Warning),
        ["Freeze Grenade"] = (k, m) => HandGrenade(k, m, m.Frost, m.BareMetal),
    };

    /// <summary>Every weapon that has a model, in the order the armory shows them.</summary>
    public static IReadOnlyList<string> Names { get; } =
        ["AK47", "M4A1", "Glock", "Shotgun", "Sniper", "RPG", "GrenadeLauncher", "FlameThrower", "Knife", "Fire Grenade", "Freeze Grenade"];

    /// <summary>
    /// Registers each model as a template of the weapon's own name: the third-person model the weapons code puts
    /// in a character's right hand, seated in the grip of the hand's pose.
    /// </summary>
    public static void RegisterTemplates(Runtime runtime)
    {
        // Only factories are registered in this loop; a model is built each time its template is
        // instantiated. Each lambda captures its own weapon name, so the templates can't end up
        // building the same one.
        foreach (var name in Names)
        {
            var weapon = name;
            runtime.Templates.Register(weapon, () =>
            {
                // The runtime is the one current at instantiation, which need not be the one the
                // template was registered with.
                var root = new SceneObject(Runtime.Current, weapon);
                // The hand offset sits on this inner node and not on the root, so whoever parents
                // the instance can reset the root's local pose without unseating the weapon. Don't
                // also call PlaceInHand on such an instance: the offset would apply twice and the
                // two 90 degree turns would point the barrel backwards.
                var grip = new SceneObject(root.Runtime, "Grip");
                grip.Transform.SetParent(root.Transform, false);
                grip.Transform.LocalPosition = HandPosition;
                grip.Transform.LocalRotation = HandRotation;
                Builders[weapon](new ModelKit(grip.Transform), WeaponMaterials.Of(root.Runtime));
                return root;
            });
        }
    }

    /// <summary>
    /// Accepts null and answers false, so callers can pass an empty weapon slot straight in.
    /// </summary>
    public static bool Has(string? name) => name != null && Builders.ContainsKey(name);

    /// <summary>The model named <paramref name="name"/>, or null for a name this build does not know.</summary>
    public static SceneObject? Build(string name, Transform? parent = null)
    {
        // This check turns an unknown or null name into a null result; without it the table lookup
        // below would throw.
        if (!Has(name)) return null;
        var rt = parent?.SceneObject.Runtime ?? Runtime.Current;
        var root = new SceneObject(rt, name);
        // Parenting without keeping the world pose leaves the local pose at zero, so the
        // right-hand grip lands exactly on the parent's origin.
        if (parent != null) root.Transform.SetParent(parent, false);
        Builders[name](new ModelKit(root.Transform), WeaponMaterials.Of(rt));
        return root;
    }

    // The rig's hand points down the forearm (its -Y), so the barrel is turned to follow it.
    private static readonly Vector3 HandPosition = new(0, -0.07f, 0.02f);
    /// <summary>
    /// Turning +90 degrees about X carries the model's +Z onto -Y. By the same rule a positive
    /// pitch on a part below dips its front end and swings its lower end to the rear; a negative
    /// pitch does the opposite.
    /// </summary>
    private static readonly Quaternion HandRotation = RotationUtil.Euler(90, 0, 0);

    /// <summary>Seats a model in a character's right hand.</summary>
    public static void PlaceInHand(SceneObject model)
    {
        // Writes the seat onto the model's own root, replacing any local pose it had, so parent it
        // to the hand first. It is meant for models from Build, which carry no seat yet.
        model.Transform.LocalPosition = HandPosition;
        model.Transform.LocalRotation = HandRotation;
    }

    /// <summary>The zombie's "Knife": its bare claws, so nothing to show in the hand but the point hits come from.</summary>
    public static SceneObject BuildClaws(Transform? parent = null)
    {
        // The root is named "Knife" like the real weapon, but it has no meshes, and it doesn't go
        // through the builder table.
        var rt = parent?.SceneObject.Runtime ?? Runtime.Current;
        var root = new SceneObject(rt, "Knife");
        if (parent != null) root.Transform.SetParent(parent, false);
        // The claws strike from 12 cm in front of the hand; without this point there would be no
        // child to take the hit position from.
        new ModelKit(root.Transform).Point(MuzzleFlashPoint, new Vector3(0, 0, 0.12f));
        return root;
    }

    /// <summary>
    /// Parts are given by centre and size, so ends must be worked out. The barrel is centred at 0.5
    /// and 0.36 long, so it ends at 0.68; the brake covers 0.665 to 0.715, and the flash point at
    /// 0.72 lies just clear of it. Move all three together when changing the length.
    /// </summary>
    private static void AK47(ModelKit k, WeaponMaterials m)
    {
        k.Box("Receiver", m.Metal, new Vector3(0, 0.035f, 0.06f), new Vector3(0.05f, 0.07f, 0.32f));
        k.Box("DustCover", m.DarkMetal, new Vector3(0, 0.075f, 0.04f), new Vector3(0.046f, 0.016f, 0.28f));
        k.Box("RearSight", m.DarkMetal, new Vector3(0, 0.088f, 0.2f), new Vector3(0.02f, 0.014f, 0.04f));
        k.Box("Stock", m.Wood, new Vector3(0, 0.0f, -0.26f), new Vector3(0.044f, 0.08f, 0.32f), pitch: -6f);
        // Follows the stock's tilt: with -6 degrees over a half length of 0.16, the rear end drops
        // by about 0.017, hence the plate's height of -0.018 and its equal pitch.
        k.Box("ButtPlate", m.DarkMetal, new Vector3(0, -0.018f, -0.42f), new Vector3(0.046f, 0.11f, 0.014f), pitch: -6f);
        k.Box("Grip", m.Wood, new Vector3(0, -0.05f, -0.03f), new Vector3(0.034f, 0.1f, 0.045f), pitch: 18f);
        k.Box("TriggerGuard", m.DarkMetal, new Vector3(0, -0.012f, 0.03f), new Vector3(0.01f, 0.01f, 0.075f));
        k.Box("Trigger", m.DarkMetal, new Vector3(0, -0.005f, 0.02f), new Vector3(0.008f, 0.025f, 0.008f), pitch: 10f);
        k.Box("Handguard", m.Wood, new Vector3(0, 0.028f, 0.31f), new Vector3(0.056f, 0.05f, 0.18f));
        k.Box("GasTube", m.Wood, new Vector3(0, 0.068f, 0.3f), new Vector3(0.038f, 0.028f, 0.16f));
        k.Tube("Barrel", m.Metal, new Vector3(0, 0.035f, 0.5f), 0.022f, 0.36f);
        k.Box("FrontSight", m.DarkMetal, new Vector3(0, 0.06f, 0.6f), new Vector3(0.012f, 0.045f, 0.016f));
        k.Tube("MuzzleBrake", m.DarkMetal, new Vector3(0, 0.035f, 0.69f), 0.03f, 0.05f);
        // Two boxes stand in for the curved magazine. The second leans further forward, -26
        // degrees against -10, and overlaps the first by several millimetres so that no gap opens
        // at the bend.
        k.Box("Magazine", m.Metal, new Vector3(0, -0.055f, 0.15f), new Vector3(0.03f, 0.1f, 0.07f), pitch: -10f);
        k.Box("MagazineCurve", m.Metal, new Vector3(0, -0.135f, 0.185f), new Vector3(0.03f, 0.085f, 0.066f), pitch: -26f);
        k.Point(MuzzleFlashPoint, new Vector3(0, 0.035f, 0.72f));
        // The port is on the right side, and the 90 degree yaw turns its forward axis to +X,
        // because ArmoryEffects.BulletCase takes forward as the way out.
        k.Point(BulletCasePoint, new Vector3(0.03f, 0.06f, 0.09f), yaw: 90f);
    }

    /// <summary>
    /// The carbine's pieces share the bore height of 0.045 from buffer tube to flash hider; change
    /// one and the line breaks. The hider ends at 0.695, just behind the flash point at 0.7.
    /// </summary>
    private static void M4A1(ModelKit k, WeaponMaterials m)
    {
        k.Box("UpperReceiver", m.DarkMetal, new Vector3(0, 0.045f, 0.06f), new Vector3(0.048f, 0.058f, 0.26f));
        k.Box("Rail", m.DarkMetal, new Vector3(0, 0.082f, 0.12f), new Vector3(0.026f, 0.014f, 0.4f));
        k.Box("LowerReceiver", m.Metal, new Vector3(0, 0.0f, 0.05f), new Vector3(0.044f, 0.05f, 0.18f));
        k.Box("Handguard", m.Polymer, new Vector3(0, 0.045f, 0.31f), new Vector3(0.06f, 0.062f, 0.22f));
        // Wider than the handguard by 4 mm but flatter, so only a 2 mm strip stands out on each
        // side.
        k.Box("HandguardRibs", m.DarkMetal, new Vector3(0, 0.045f, 0.31f), new Vector3(0.064f, 0.02f, 0.2f));
        k.Tube("Barrel", m.DarkMetal, new Vector3(0, 0.045f, 0.52f), 0.02f, 0.26f);
        k.Tube("FlashHider", m.DarkMetal, new Vector3(0, 0.045f, 0.67f), 0.027f, 0.05f);
        k.Box("FrontSight", m.DarkMetal, new Vector3(0, 0.085f, 0.45f), new Vector3(0.014f, 0.06f, 0.02f), pitch: 12f);
        k.Tube("BufferTube", m.DarkMetal, new Vector3(0, 0.045f, -0.14f), 0.03f, 0.2f);
        k.Box("Stock", m.Polymer, new Vector3(0, 0.022f, -0.27f), new Vector3(0.045f, 0.09f, 0.13f));
        k.Box("ButtPad", m.Rubber, new Vector3(0, 0.02f, -0.34f), new Vector3(0.047f, 0.1f, 0.015f));
        k.Box("Grip", m.Polymer, new Vector3(0, -0.05f, -0.02f), new Vector3(0.034f, 0.09f, 0.042f), pitch: 20f);
        k.Box("TriggerGuard", m.Metal, new Vector3(0, -0.03f, 0.04f), new Vector3(0.01f, 0.01f, 0.07f));
        k.Box("Magazine", m.Metal, new Vector3(0, -0.085f, 0.105f), new Vector3(0.027f, 0.13f, 0.064f), pitch: -7f);
        k.Box("Optic", m.DarkMetal, new Vector3(0, 0.11f, 0.07f), new Vector3(0.032f, 0.04f, 0.07f));
        // The optic's front face is at 0.105 and the lens reaches 0.108, so the glass stands 3 mm
        // proud and the two surfaces don't flicker against each other.
        k.Box("OpticLens", m.Glass, new Vector3(0, 0.112f, 0.106f), new Vector3(0.026f, 0.03f, 0.004f));
        k.Point(MuzzleFlashPoint, new Vector3(0, 0.045f, 0.7f));
        k.Point(BulletCasePoint, new Vector3(0.03f, 0.05f, 0.08f), yaw: 90f);
    }

    private static void Glock(ModelKit k, WeaponMaterials m)
    {
        k.Box("Slide", m.DarkMetal, new Vector3(0, 0.05f, 0.07f), new Vector3(0.03f, 0.034f, 0.19f));
        // Centred just outside the slide's side at 0.015, so the thin plate shows 1.5 mm proud on
        // the right; flush with the slide it would flicker or disappear.
        k.Box("EjectionPort", m.BareMetal, new Vector3(0.0155f, 0.055f, 0.085f), new Vector3(0.002f, 0.014f, 0.04f));
        k.Box("Frame", m.Polymer, new Vector3(0, 0.024f, 0.068f), new Vector3(0.028f, 0.02f, 0.17f));
        k.Box("Grip", m.Polymer, new Vector3(0, -0.03f, -0.004f), new Vector3(0.03f, 0.11f, 0.052f), pitch: 18f);
        // Shares the grip's 18 degree pitch and sits where the grip's lower end comes out, about
        // 0.082 down and 0.021 back. Change the grip's tilt or height and this has to follow.
        k.Box("MagazineBase", m.Polymer, new Vector3(0, -0.083f, -0.022f), new Vector3(0.032f, 0.012f, 0.056f), pitch: 18f);
        k.Box("TriggerGuard", m.Polymer, new Vector3(0, -0.004f, 0.055f), new Vector3(0.01f, 0.01f, 0.055f));
        k.Box("Trigger", m.DarkMetal, new Vector3(0, 0.004f, 0.045f), new Vector3(0.007f, 0.02f, 0.007f));
        k.Tube("Muzzle", m.BareMetal, new Vector3(0, 0.05f, 0.166f), 0.012f, 0.01f);
        k.Box("FrontSight", m.BareMetal, new Vector3(0, 0.071f, 0.155f), new Vector3(0.005f, 0.008f, 0.008f));
        k.Box("RearSight", m.DarkMetal, new Vector3(0, 0.071f, -0.015f), new Vector3(0.022f, 0.008f, 0.01f));
        k.Point(MuzzleFlashPoint, new Vector3(0, 0.05f, 0.18f));
        k.Point(BulletCasePoint, new Vector3(0.02f, 0.06f, 0.085f), yaw: 90f);
    }

    /// <summary>
    /// Barrel and magazine tube both start at 0.16, at the receiver's front face, but the barrel
    /// runs on to 0.70 and the tube stops at 0.58. The flash point at 0.72 clears the barrel's end.
    /// </summary>
    private static void Shotgun(ModelKit k, WeaponMaterials m)
    {
        k.Box("Receiver", m.Metal, new Vector3(0, 0.03f, 0.05f), new Vector3(0.05f, 0.065f, 0.22f));
        k.Tube("Barrel", m.Metal, new Vector3(0, 0.05f, 0.43f), 0.026f, 0.54f);
        k.Tube("MagazineTube", m.DarkMetal, new Vector3(0, 0.017f, 0.37f), 0.024f, 0.42f);
        // Centred on the magazine tube's height, not the barrel's, because the pump rides on the
        // tube.
        k.Box("Pump", m.Wood, new Vector3(0, 0.016f, 0.34f), new Vector3(0.05f, 0.045f, 0.16f));
        k.Box("Stock", m.Wood, new Vector3(0, -0.012f, -0.24f), new Vector3(0.045f, 0.095f, 0.32f), pitch: -8f);
        k.Box("ButtPad", m.Rubber, new Vector3(0, -0.035f, -0.405f), new Vector3(0.047f, 0.12f, 0.02f), pitch: -8f);
        k.Box("Grip", m.Wood, new Vector3(0, -0.045f, -0.04f), new Vector3(0.035f, 0.08f, 0.05f), pitch: 25f);
        k.Box("TriggerGuard", m.DarkMetal, new Vector3(0, -0.008f, 0.03f), new Vector3(0.01f, 0.01f, 0.07f));
        k.Box("Port", m.BareMetal, new Vector3(0.0255f, 0.04f, 0.07f), new Vector3(0.002f, 0.02f, 0.06f));
        k.Ball("Bead", m.Brass, new Vector3(0, 0.068f, 0.68f), 0.01f);
        k.Point(MuzzleFlashPoint, new Vector3(0, 0.05f, 0.72f));
        k.Point(BulletCasePoint, new Vector3(0.03f, 0.04f, 0.07f), yaw: 90f);
    }

    /// <summary>
    /// The longest of the rifles: the barrel ends at 0.87 inside the muzzle brake, which ends at
    /// 0.91, and the flash point follows at 0.92.
    /// </summary>
    private static void Sniper(ModelKit k, WeaponMaterials m)
    {
        k.Box("Stock", m.Tan, new Vector3(0, 0.0f, 0.02f), new Vector3(0.055f, 0.065f, 0.5f));
        k.Box("Butt", m.Tan, new Vector3(0, -0.015f, -0.34f), new Vector3(0.05f, 0.13f, 0.18f));
        k.Box("CheekRest", m.Tan, new Vector3(0, 0.06f, -0.32f), new Vector3(0.045f, 0.03f, 0.12f));
        k.Box("ButtPad", m.Rubber, new Vector3(0, -0.015f, -0.435f), new Vector3(0.052f, 0.135f, 0.02f));
        k.Box("Grip", m.Tan, new Vector3(0, -0.05f, -0.04f), new Vector3(0.035f, 0.09f, 0.045f), pitch: 20f);
        k.Tube("Receiver", m.DarkMetal, new Vector3(0, 0.045f, 0.05f), 0.036f, 0.24f);
        k.Box("BoltHandle", m.BareMetal, new Vector3(0.035f, 0.045f, -0.03f), new Vector3(0.04f, 0.01f, 0.01f));
        k.Ball("BoltKnob", m.DarkMetal, new Vector3(0.056f, 0.04f, -0.03f), 0.02f);
        k.Tube("Barrel", m.Metal, new Vector3(0, 0.045f, 0.52f), 0.022f, 0.7f);
        k.Box("MuzzleBrake", m.DarkMetal, new Vector3(0, 0.045f, 0.885f), new Vector3(0.036f, 0.03f, 0.05f));
        k.Tube("Scope", m.DarkMetal, new Vector3(0, 0.112f, 0.05f), 0.034f, 0.3f);
        k.Tube("ScopeBell", m.DarkMetal, new Vector3(0, 0.112f, 0.22f), 0.05f, 0.07f);
        k.Tube("ScopeEyepiece", m.DarkMetal, new Vector3(0, 0.112f, -0.12f), 0.046f, 0.06f);
        k.Box("ScopeTurret", m.DarkMetal, new Vector3(0, 0.135f, 0.04f), new Vector3(0.02f, 0.02f, 0.02f));
        // The scope bell ends at 0.255, so the glass, reaching 0.2575, shows in front of it
        // instead of being buried.
        k.Box("ScopeLens", m.Glass, new Vector3(0, 0.112f, 0.256f), new Vector3(0.04f, 0.04f, 0.003f));
        // Both rings span heights 0.058 to 0.098, biting into the receiver below and the scope
        // above, so the scope doesn't appear to float.
        k.Box("RingFront", m.DarkMetal, new Vector3(0, 0.078f, 0.12f), new Vector3(0.03f, 0.04f, 0.02f));
        k.Box("RingRear", m.DarkMetal, new Vector3(0, 0.078f, -0.02f), new Vector3(0.03f, 0.04f, 0.02f));
        k.Box("Magazine", m.DarkMetal, new Vector3(0, -0.045f, 0.07f), new Vector3(0.03f, 0.04f, 0.08f));
        // The bipod is folded: each leg is a thin box lying along the barrel.
        k.Box("BipodLeft", m.DarkMetal, new Vector3(-0.015f, -0.03f, 0.38f), new Vector3(0.008f, 0.008f, 0.18f));
        k.Box("BipodRight", m.DarkMetal, new Vector3(0.015f, -0.03f, 0.38f), new Vector3(0.008f, 0.008f, 0.18f));
        k.Point(MuzzleFlashPoint, new Vector3(0, 0.045f, 0.92f));
        k.Point(BulletCasePoint, new Vector3(0.03f, 0.05f, 0.04f), yaw: 90f);
    }

    /// <summary>
    /// Has no ejection point, since the launcher throws no case; code that looks for one must
    /// accept that it is missing.
    /// </summary>
    private static void Rpg(ModelKit k, WeaponMaterials m)
    {
        k.Tube("Tube", m.Olive, new Vector3(0, 0.06f, 0.1f), 0.07f, 0.95f);
        k.Tube("HeatShield", m.Wood, new Vector3(0, 0.06f, 0.02f), 0.086f, 0.3f);
        k.Tube("BlastCone", m.DarkMetal, new Vector3(0, 0.06f, -0.41f), 0.1f, 0.1f);
        k.Box("Grip", m.Polymer, new Vector3(0, -0.02f, 0.0f), new Vector3(0.034f, 0.1f, 0.045f), pitch: 15f);
        k.Box("FrontGrip", m.Polymer, new Vector3(0, -0.015f, 0.22f), new Vector3(0.032f, 0.085f, 0.04f));
        k.Box("Sight", m.DarkMetal, new Vector3(0.035f, 0.115f, 0.14f), new Vector3(0.02f, 0.05f, 0.06f));
        k.Box("SightLens", m.Glass, new Vector3(0.035f, 0.12f, 0.171f), new Vector3(0.014f, 0.03f, 0.003f));
        // The loaded round shows at the front until it leaves.
        var warhead = new SceneObject(k.Root.SceneObject.Runtime, "Warhead");
        // The round gets its own node so that neck, head and fuse can be shown or hidden as one
        // object without touching the launcher.
        warhead.Transform.SetParent(k.Root, false);
        // A second kit is needed because a kit adds parts under the transform it was given; the
        // first would attach them to the launcher itself.
        var w = new ModelKit(warhead.Transform);
        w.Tube("Neck", m.Olive, new Vector3(0, 0.06f, 0.6f), 0.05f, 0.08f);
        // Built directly from the primitive to get a stretched shape, twice as long as it is wide;
        // the kit's ball takes a single size.
        Shapes.Primitive(PrimitiveType.Sphere, "Head", m.Olive, new Vector3(0, 0.06f, 0.7f), new Vector3(0.1f, 0.1f, 0.2f), null, warhead.Transform);
        w.Tube("Fuse", m.BareMetal, new Vector3(0, 0.06f, 0.8f), 0.018f, 0.04f);
        // The tube's mouth is at 0.575, so this point marks the tube's opening and not the tip of
        // the loaded round, which reaches past 0.8.
        k.Point(MuzzleFlashPoint, new Vector3(0, 0.06f, 0.58f));
    }

    /// <summary>
    /// The drum ends at 0.17, exactly where the barrel begins, though it sits 2 cm lower. Like the
    /// RPG, this launcher has no ejection point.
    /// </summary>
    private static void GrenadeLauncher(ModelKit k, WeaponMaterials m)
    {
        k.Tube("Barrel", m.Olive, new Vector3(0, 0.05f, 0.32f), 0.055f, 0.3f);
        k.Tube("Muzzle", m.DarkMetal, new Vector3(0, 0.05f, 0.475f), 0.06f, 0.02f);
        k.Tube("Drum", m.Metal, new Vector3(0, 0.03f, 0.1f), 0.13f, 0.14f);
        k.Tube("DrumCap", m.DarkMetal, new Vector3(0, 0.03f, 0.175f), 0.05f, 0.012f);
        k.Box("Frame", m.DarkMetal, new Vector3(0, 0.085f, 0.12f), new Vector3(0.04f, 0.025f, 0.3f));
        k.Tube("StockTube", m.DarkMetal, new Vector3(0, 0.05f, -0.1f), 0.03f, 0.14f);
        k.Box("Stock", m.Polymer, new Vector3(0, 0.02f, -0.22f), new Vector3(0.045f, 0.085f, 0.16f));
        k.Box("ButtPad", m.Rubber, new Vector3(0, 0.02f, -0.305f), new Vector3(0.047f, 0.09f, 0.015f));
        k.Box("Grip", m.Polymer, new Vector3(0, -0.045f, -0.02f), new Vector3(0.034f, 0.09f, 0.044f), pitch: 18f);
        k.Box("FrontGrip", m.Polymer, new Vector3(0, -0.015f, 0.27f), new Vector3(0.03f, 0.08f, 0.035f));
        k.Box("Sight", m.Metal, new Vector3(0, 0.11f, 0.2f), new Vector3(0.03f, 0.03f, 0.05f));
        k.Point(MuzzleFlashPoint, new Vector3(0, 0.05f, 0.5f));
    }

    /// <summary>
    /// The nozzle overlaps the body's front end at 0.41 and stops at 0.475, with the flame's
    /// starting point just ahead at 0.49. There is no ejection point.
    /// </summary>
    private static void FlameThrower(ModelKit k, WeaponMaterials m)
    {
        k.Tube("Body", m.Metal, new Vector3(0, 0.04f, 0.16f), 0.05f, 0.5f);
        k.Tube("Nozzle", m.BareMetal, new Vector3(0, 0.04f, 0.44f), 0.036f, 0.07f);
        k.Ball("PilotFlame", m.Pilot, new Vector3(0, 0.014f, 0.47f), 0.016f);
        k.Box("HeatShield", m.DarkMetal, new Vector3(0, 0.072f, 0.28f), new Vector3(0.062f, 0.016f, 0.22f));
        k.Tube("FuelTank", m.Fuel, new Vector3(0, -0.055f, 0.18f), 0.085f, 0.28f);
        // The caps sink 1 mm into the tank's ends at 0.32 and 0.04, which closes the seam.
        k.Tube("TankCapFront", m.DarkMetal, new Vector3(0, -0.055f, 0.325f), 0.06f, 0.012f);
        k.Tube("TankCapBack", m.DarkMetal, new Vector3(0, -0.055f, 0.035f), 0.06f, 0.012f);
        k.Box("Valve", m.Brass, new Vector3(0.045f, -0.02f, 0.1f), new Vector3(0.02f, 0.02f, 0.02f));
        k.Box("Grip", m.Polymer, new Vector3(0, -0.04f, -0.03f), new Vector3(0.034f, 0.09f, 0.044f), pitch: 15f);
        k.Box("FrontGrip", m.Polymer, new Vector3(0, 0.0f, 0.33f), new Vector3(0.03f, 0.05f, 0.035f));
        k.Box("RearHandle", m.Polymer, new Vector3(0, 0.025f, -0.16f), new Vector3(0.04f, 0.06f, 0.18f));
        k.Point(MuzzleFlashPoint, new Vector3(0, 0.04f, 0.49f));
    }

    /// <summary>
    /// The blade starts at 0.055, on the front face of the guard. The last box is tilted up by 28
    /// degrees to suggest a point, and the "muzzle" marker sits at that tip, so hits come from
    /// there.
    /// </summary>
    private static void Knife(ModelKit k, WeaponMaterials m)
    {
        k.Box("Handle", m.Rubber, new Vector3(0, 0, -0.01f), new Vector3(0.026f, 0.03f, 0.11f));
        k.Box("Pommel", m.Metal, new Vector3(0, 0, -0.07f), new Vector3(0.03f, 0.034f, 0.014f));
        k.Box("Guard", m.DarkMetal, new Vector3(0, 0, 0.05f), new Vector3(0.03f, 0.056f, 0.01f));
        k.Box("Blade", m.Blade, new Vector3(0, 0.004f, 0.135f), new Vector3(0.005f, 0.034f, 0.16f));
        k.Box("Spine", m.DarkMetal, new Vector3(0, 0.02f, 0.12f), new Vector3(0.006f, 0.004f, 0.13f));
        k.Box("Tip", m.Blade, new Vector3(0, 0.01f, 0.222f), new Vector3(0.005f, 0.022f, 0.035f), pitch: -28f);
        k.Point(MuzzleFlashPoint, new Vector3(0, 0.01f, 0.24f));
    }

    /// <summary>
    /// Unlike the guns, a grenade stands upright along Y around its centre. The bands are 2 mm
    /// thicker than the body so that they show as rings, and the fuse starts 1 mm inside the body's
    /// top at 0.055. The marker floats above the fuse at 0.09.
    /// </summary>
    private static void HandGrenade(ModelKit k, WeaponMaterials m, Material body, Material band)
    {
        k.Post("Body", body, Vector3.Zero, 0.06f, 0.11f);
        k.Post("BandTop", band, new Vector3(0, 0.035f, 0), 0.062f, 0.012f);
        k.Post("BandBottom", band, new Vector3(0, -0.035f, 0), 0.062f, 0.012f);
        k.Post("Fuse", m.DarkMetal, new Vector3(0, 0.065f, 0), 0.03f, 0.022f);
        k.Box("Spoon", m.BareMetal, new Vector3(0.02f, 0.045f, 0), new Vector3(0.007f, 0.06f, 0.014f), roll: -8f);
        k.Box("PinRing", m.BareMetal, new Vector3(-0.022f, 0.07f, 0), new Vector3(0.018f, 0.018f, 0.003f));
        k.Point(MuzzleFlashPoint, new Vector3(0, 0.09f, 0));
    }
}
