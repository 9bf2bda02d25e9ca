/*
 * Assembles the flyable helicopter: a rigid body with three box colliders, a visible model with
 * two turning rotors, a ground probe, exit points, a camera and a rotor sound. BuildLooks returns
 * the two rotor controllers, so it has to run before the HelicopterController that refers to them
 * is created. That controller also takes the body, sound and ground check, and goes to
 * VehicleParts.AddNetworking as the last step. The root's origin is at ground level, under the
 * skids, with +z as forward.
 */
using System.Numerics;
using Rotfall.Game.Content.Audio;
using Rotfall.Game.Shared;
using Rotfall.Game.Vehicles;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Vehicles;

/// <summary>
/// The helicopter: a light utility body on skids with a main and a tail rotor, a ground check under the skids, exit
/// points either side and a camera behind and above. It stands upright (rotation frozen about x and z) until flown.
/// </summary>
public static class HelicopterTemplate
{
    public const float Mass = 900f;
    public const string Tag = "Vehicle";

    public static SceneObject Build()
    {
        var rt = Runtime.Current;
        // Inside the initializer the left Tag is the object's property and the right one is this
        // class's constant.
        var root = new SceneObject(rt, VehicleNames.Helicopter) { Tag = Tag };
        // Only x and z are frozen, so the body can still yaw about y.
        var body = root.AddComponent(new RigidBody
        {
            Mass = Mass, Drag = 0.15f, AngularDrag = 2.5f,
            Constraints = BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ,
        });
        var fuselage = new BoxCollider { Size = new Vector3(1.7f, 1.5f, 3.6f) };
        fuselage.Center = new Vector3(0, 1.35f, 0.2f);
        root.AddComponent(fuselage);
        // The boom runs from z -5.1 to -1.5 and the fuselage ends at -1.6, so the boxes overlap
        // and nothing can slip between them.
        var boom = new BoxCollider { Size = new Vector3(0.4f, 0.4f, 3.6f) };
        boom.Center = new Vector3(0, 1.6f, -3.3f);
        root.AddComponent(boom);
        // The skids are one solid box from height 0 to 0.3, wider than the fuselage, which gives a
        // flat and steady base to land on.
        var skids = new BoxCollider { Size = new Vector3(2.0f, 0.3f, 3.0f) };
        skids.Center = new Vector3(0, 0.15f, 0.1f);
        root.AddComponent(skids);
        body.CenterOfMass = new Vector3(0, 1.1f, 0.1f);

        var (main, tail) = BuildLooks(root.Transform);
        // The probe sits 0.02 below the bottom of the skid box, just outside the helicopter's own
        // colliders.
        var check = VehicleParts.Point(root.Transform, "GroundCheck", new Vector3(0, -0.02f, 0.1f));
        // The skid box reaches ±1.0, so these points stand 1.4 clear of it on either side.
        VehicleParts.Point(root.Transform, "Respawn", new Vector3(-2.4f, 0.1f, 0.4f));
        VehicleParts.Point(root.Transform, "BackUpRespawn", new Vector3(2.4f, 0.1f, 0.4f));
        BuildCamera(root.Transform);

        var sound = root.AddComponent(new AudioSource
        {
            Clip = Sounds.Clip(ClipNames.RotorLoop), Loop = true, PlayOnAwake = false, SpatialBlend = 1f, MinDistance = 5f, MaxDistance = 120f, Volume = 0f,
        });
        // The reach box extends from -3 to 3 in x, -1 to 3.4 in y and -4.8 to 4 in z. Both exit
        // points, at x ±2.4, fall inside it, so moving them or resizing the box needs a look at
        // the other.
        var heli = new HelicopterController
        {
            HelicopterSound = sound,
            HelicopterModel = body,
            MainRotorController = main,
            SubRotorController = tail,
            GroundCheck = check,
            reachCenter = new Vector3(0, 1.2f, -0.4f),
            reachHalfSize = new Vector3(3f, 2.2f, 4.4f),
        };
        VehicleParts.AddNetworking(root, heli, teleportDistance: 15f);
        return root;
    }

    private static (HeliRotorController Main, HeliRotorController Tail) BuildLooks(Transform root)
    {
        var rt = root.SceneObject.Runtime;
        var paint = new Material("HeliPaint", new Color(0.2f, 0.3f, 0.22f)) { Smoothness = 0.55f };
        var stripe = new Material("HeliStripe", new Color(0.85f, 0.7f, 0.15f)) { Smoothness = 0.4f };
        var dark = new Material("HeliMetal", new Color(0.12f, 0.12f, 0.13f)) { Smoothness = 0.5f };
        var glass = new Material("HeliGlass", new Color(0.15f, 0.25f, 0.32f)) { Smoothness = 0.95f };
        var model = new SceneObject(rt, "Model");
        model.Transform.SetParent(root, false);
        var m = model.Transform;
        Shapes.Box("Cabin", paint, new Vector3(0, 1.3f, 0.1f), new Vector3(1.6f, 1.4f, 2.8f), m);
        Shapes.Box("Nose", glass, new Vector3(0, 1.25f, 1.75f), new Vector3(1.5f, 1.1f, 0.8f), m, RotationUtil.Euler(12f, 0, 0));
        Shapes.Box("Engine", dark, new Vector3(0, 2.15f, -0.3f), new Vector3(1.0f, 0.45f, 1.6f), m);
        // The stripe is 0.02 larger than the cabin in width and length, so it shows 0.01 proud on
        // each side.
        Shapes.Box("Stripe", stripe, new Vector3(0, 1.0f, 0.1f), new Vector3(1.62f, 0.16f, 2.82f), m);
        // The visible boom starts at z -1.3, exactly where the cabin ends (0.1 - 1.4).
        Shapes.Box("Boom", paint, new Vector3(0, 1.6f, -3.2f), new Vector3(0.36f, 0.36f, 3.8f), m);
        Shapes.Box("Fin", paint, new Vector3(0, 2.2f, -4.95f), new Vector3(0.1f, 1.1f, 0.6f), m, RotationUtil.Euler(-15f, 0, 0));
        foreach (var side in new[] { -1f, 1f })
        {
            Shapes.Box(side < 0 ? "SkidL" : "SkidR", dark, new Vector3(0.9f * side, 0.06f, 0.1f), new Vector3(0.08f, 0.08f, 3.0f), m);
            // The lean is multiplied by side, 20 degrees one way and -20 the other, so the left
            // and right struts mirror each other.
            Shapes.Box(side < 0 ? "StrutFrontL" : "StrutFrontR", dark, new Vector3(0.75f * side, 0.35f, 0.9f), new Vector3(0.06f, 0.6f, 0.06f), m, RotationUtil.Euler(0, 0, 20f * side));
            Shapes.Box(side < 0 ? "StrutBackL" : "StrutBackR", dark, new Vector3(0.75f * side, 0.35f, -0.7f), new Vector3(0.06f, 0.6f, 0.06f), m, RotationUtil.Euler(0, 0, 20f * side));
        }

        // Each rotor has its own pivot directly under the root, so it can spin without turning the
        // body model. The blades are centred on the pivot, which keeps them from wobbling, and the
        // 9.2 length gives a disc of radius 4.6.
        var mainRotor = VehicleParts.Point(root, "MainRotor", new Vector3(0, 2.55f, -0.2f));
        Shapes.Box("Mast", dark, new Vector3(0, -0.1f, 0), new Vector3(0.14f, 0.3f, 0.14f), mainRotor.Transform);
        Shapes.Box("BladeA", dark, Vector3.Zero, new Vector3(0.28f, 0.04f, 9.2f), mainRotor.Transform);
        Shapes.Box("BladeB", dark, Vector3.Zero, new Vector3(9.2f, 0.04f, 0.28f), mainRotor.Transform);
        var main = mainRotor.AddComponent(new HeliRotorController { RotateAxis = RotorAxis.Y });

        // The blades are thin along x and spin about it. At x 0.28 they run from 0.26 to 0.30,
        // clear of the boom's side at 0.18.
        var tailRotor = VehicleParts.Point(root, "TailRotor", new Vector3(0.28f, 2.1f, -5.05f));
        Shapes.Box("BladeA", dark, Vector3.Zero, new Vector3(0.04f, 1.5f, 0.14f), tailRotor.Transform);
        Shapes.Box("BladeB", dark, Vector3.Zero, new Vector3(0.04f, 0.14f, 1.5f), tailRotor.Transform);
        var tail = tailRotor.AddComponent(new HeliRotorController { RotateAxis = RotorAxis.X });
        return (main, tail);
    }

    /// <summary>
    /// The camera has no control script here, so it keeps this fixed offset and turns with the
    /// helicopter. Pitched down 16 degrees from 5.5 up and 13 behind, its centre line passes about
    /// 1.8 above the root's origin, at cabin height.
    /// </summary>
    private static void BuildCamera(Transform heli)
    {
        var cam = new SceneObject(heli.SceneObject.Runtime, "Heli Camera") { Tag = RenderWorld.MainCameraTag };
        cam.Transform.SetParent(heli, false);
        cam.Transform.LocalPosition = new Vector3(0, 5.5f, -13f);
        cam.Transform.LocalRotation = RotationUtil.Euler(16f, 0, 0);
        cam.AddComponent(new Camera { FieldOfView = 62f, NearClipPlane = 0.1f, FarClipPlane = 900f });
        cam.AddComponent(new AudioListener());
        // It starts switched off because its main camera tag and listener would otherwise compete
        // with the ones in use while nobody is flying.
        cam.SetActive(false);
    }
}
