/*
 * Assembles the drivable car in code: body and colliders first, then the visible shell, the
 * wheels, exit points, camera and sounds, and the networking last. The CarControlCS object is
 * created early but only filled in along the way, and it is handed to VehicleParts.AddNetworking
 * once its wheels, tyres and engine sound are set. Forward is +z and left is -x throughout, and
 * heights are measured from the root. Colliders and visible shapes are separate lists of numbers,
 * so a change of size has to be made in both.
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
/// The car: a 1 200 kg hatchback on four ray wheels, driven at the rear, its mass low; a hull collider on the root
/// (so hits on it reach the car), exit points either side, a chase camera and a radio.
/// </summary>
public static class CarTemplate
{
    public const float Mass = 1200f;
    /// <summary>
    /// The array is shared by all cars and its elements can be written, so Build gives each
    /// controller a clone.
    /// </summary>
    public static readonly float[] Gears = { 15f, 35f, 60f, 90f, 120f, 150f };

    /// <summary>
    /// Names do double duty: the switch in Build matches on them, and the text after the five
    /// letters of "wheel" names the tyre, so "wheelFL" gives "TireFL". The axles lie 2.6 apart
    /// (1.32 + 1.28) and the wheels 1.64 apart across the car.
    /// </summary>
    private static readonly (string Name, float X, float Z)[] WheelPlaces =
    {
        ("wheelFL", -0.82f, 1.32f), ("wheelFR", 0.82f, 1.32f), ("wheelRL", -0.82f, -1.28f), ("wheelRR", 0.82f, -1.28f),
    };

    private const float WheelRadius = 0.36f;
    private const float MountHeight = 0.5f;

    public static SceneObject Build() => Build(new Color(0.72f, 0.12f, 0.1f));

    public static SceneObject Build(Color paint)
    {
        var rt = Runtime.Current;
        var root = new SceneObject(rt, VehicleNames.Car) { Tag = VehicleNames.PropTag };
        var body = root.AddComponent(new RigidBody { Mass = Mass, Drag = 0.05f, AngularDrag = 0.6f });
        // The hull spans heights 0.51 to 1.13 and the cabin 1.125 to 1.675, so the two boxes
        // overlap slightly and leave no gap between them.
        var hull = new BoxCollider { Size = new Vector3(1.8f, 0.62f, 4.1f) };
        hull.Center = new Vector3(0, 0.82f, 0);
        root.AddComponent(hull);
        var cabin = new BoxCollider { Size = new Vector3(1.6f, 0.55f, 2.1f) };
        cabin.Center = new Vector3(0, 1.4f, -0.25f);
        root.AddComponent(cabin);
        // The centre of mass sits below the hull's underside at 0.51, which helps the car resist
        // rolling over in turns.
        body.CenterOfMass = new Vector3(0, 0.35f, 0);

        BuildLooks(root.Transform, paint);

        var car = new CarControlCS
        {
            DriveTrain = Rotfall.Game.Vehicles.DriveType.RWD,
            centerOfGravity = new Vector3(0, 0.35f, 0.05f),
            GearRatio = (float[])Gears.Clone(),
            mobileInput = true,
        };
        var tireMaterial = new Material("Tyre", new Color(0.06f, 0.06f, 0.07f)) { Smoothness = 0.1f };
        var rimMaterial = new Material("Rim", new Color(0.7f, 0.72f, 0.75f)) { Smoothness = 0.7f };
        foreach (var (name, x, z) in WheelPlaces)
        {
            // The mount carries the physics wheel, while the tyre is a separate child of the root,
            // 0.17 lower. Turning the tyre therefore does not turn the mount or its suspension.
            var mount = VehicleParts.Point(root.Transform, name, new Vector3(x, MountHeight, z));
            var wheel = mount.AddComponent(new Wheel { Radius = WheelRadius, SuspensionDistance = 0.3f, Spring = 42000f, Damper = 5200f });
            // The tyre hangs where the suspension rests; it only turns (steering and rolling).
            var tire = VehicleParts.Point(root.Transform, "Tire" + name[5..], new Vector3(x * 1.04f, MountHeight - 0.17f, z));
            // A cylinder stands along y, so the 90 degree turn about z lays it along the axle. The
            // scale of twice the radius gives a diameter of 0.72.
            Shapes.Primitive(PrimitiveType.Cylinder, "Rubber", tireMaterial, Vector3.Zero, new Vector3(WheelRadius * 2f, 0.24f, WheelRadius * 2f), RotationUtil.Euler(0, 0, 90), tire.Transform);
            Shapes.Box("Hub", rimMaterial, new Vector3(MathF.Sign(x) * 0.125f, 0, 0), new Vector3(0.02f, 0.36f, 0.36f), tire.Transform);
            Shapes.Box("Spoke", rimMaterial, new Vector3(MathF.Sign(x) * 0.13f, 0, 0), new Vector3(0.02f, 0.5f, 0.06f), tire.Transform);
            // The last wheel is taken by the default case, so a wheel with a new or misspelt name
            // would silently replace the rear right one.
            switch (name)
            {
                case "wheelFL": car.wheels.wheelFL = wheel; car.tires.wheelFL = tire.Transform; break;
                case "wheelFR": car.wheels.wheelFR = wheel; car.tires.wheelFR = tire.Transform; break;
                case "wheelRL": car.wheels.wheelRL = wheel; car.tires.wheelRL = tire.Transform; break;
                default: car.wheels.wheelRR = wheel; car.tires.wheelRR = tire.Transform; break;
            }
        }

        // The hull's sides are at ±0.9, so both points leave 1.2 of clearance for someone stepping
        // out, one on the left and the other on the right.
        VehicleParts.Point(root.Transform, "Respawn", new Vector3(-2.1f, 0.1f, 0f));
        VehicleParts.Point(root.Transform, "BackUpRespawn", new Vector3(2.1f, 0.1f, 0f));
        BuildCamera(root.Transform);

        // The engine loop starts stopped and at zero volume, so the car is silent until its sound
        // is started and turned up.
        car.engineSound = root.AddComponent(new AudioSource
        {
            Clip = Sounds.Clip(ClipNames.EngineLoop), Loop = true, PlayOnAwake = false, SpatialBlend = 1f, MinDistance = 3f, MaxDistance = 60f, Volume = 0f,
        });
        // The radio has an object of its own inside the cabin, so its music comes from there and
        // fades out by 18, well short of the engine's 60.
        var radio = VehicleParts.Point(root.Transform, "Radio", new Vector3(0, 1.1f, 0.4f));
        var music = radio.AddComponent(new AudioSource
        {
            Clip = Sounds.Clip(VehicleSounds.Radio), Loop = true, PlayOnAwake = true, SpatialBlend = 1f, MinDistance = 1.5f, MaxDistance = 18f, Volume = 0.35f,
        });
        radio.AddComponent(new CarMusic { myMusic = music });

        // This comes after the controller's fields are filled, since the call receives the
        // finished controller.
        VehicleParts.AddNetworking(root, car, teleportDistance: 12f);
        root.AddComponent(new Rotfall.Game.Level.Props.RemovableVehicle());
        return root;
    }

    /// <summary>
    /// Model sits at the root's origin without rotation, so the positions below can be compared
    /// directly with the collider numbers in Build.
    /// </summary>
    private static void BuildLooks(Transform root, Color paint)
    {
        var body = new Material("CarPaint", paint) { Smoothness = 0.75f };
        var dark = new Material("CarTrim", new Color(0.09f, 0.09f, 0.1f)) { Smoothness = 0.3f };
        var glass = new Material("CarGlass", new Color(0.14f, 0.2f, 0.26f)) { Smoothness = 0.95f };
        var lamp = new Material("CarLamp", new Color(1f, 0.96f, 0.8f)) { EmissionColor = new Color(1f, 0.95f, 0.75f) };
        var tail = new Material("CarTailLamp", new Color(0.8f, 0.05f, 0.05f)) { EmissionColor = new Color(0.6f, 0.02f, 0.02f) };
        var model = new SceneObject(root.SceneObject.Runtime, "Model");
        model.Transform.SetParent(root, false);
        var m = model.Transform;
        Shapes.Box("Chassis", body, new Vector3(0, 0.8f, 0), new Vector3(1.8f, 0.55f, 4.1f), m);
        Shapes.Box("Skirt", dark, new Vector3(0, 0.5f, 0), new Vector3(1.74f, 0.14f, 3.9f), m);
        Shapes.Box("Bonnet", body, new Vector3(0, 1.1f, 1.35f), new Vector3(1.7f, 0.08f, 1.3f), m, RotationUtil.Euler(-4f, 0, 0));
        Shapes.Box("Cabin", body, new Vector3(0, 1.38f, -0.3f), new Vector3(1.62f, 0.52f, 2.0f), m);
        Shapes.Box("Windscreen", glass, new Vector3(0, 1.38f, 0.72f), new Vector3(1.5f, 0.46f, 0.06f), m, RotationUtil.Euler(-28f, 0, 0));
        Shapes.Box("RearWindow", glass, new Vector3(0, 1.4f, -1.31f), new Vector3(1.46f, 0.42f, 0.05f), m, RotationUtil.Euler(20f, 0, 0));
        // One box makes the windows of both sides: at 1.64 wide it shows 0.01 beyond the 1.62
        // cabin on the left and on the right.
        Shapes.Box("SideWindows", glass, new Vector3(0, 1.42f, -0.3f), new Vector3(1.64f, 0.34f, 1.7f), m);
        Shapes.Box("Bumper", dark, new Vector3(0, 0.62f, 2.08f), new Vector3(1.84f, 0.2f, 0.12f), m);
        Shapes.Box("RearBumper", dark, new Vector3(0, 0.62f, -2.08f), new Vector3(1.84f, 0.2f, 0.12f), m);
        Shapes.Box("Grille", dark, new Vector3(0, 0.86f, 2.06f), new Vector3(0.9f, 0.18f, 0.04f), m);
        // Side is -1 for left and 1 for right, and multiplying x by it mirrors each part across
        // the car's middle.
        foreach (var side in new[] { -1f, 1f })
        {
            Shapes.Box(side < 0 ? "HeadlampL" : "HeadlampR", lamp, new Vector3(0.64f * side, 0.92f, 2.06f), new Vector3(0.34f, 0.14f, 0.04f), m);
            Shapes.Box(side < 0 ? "TailLampL" : "TailLampR", tail, new Vector3(0.68f * side, 0.92f, -2.06f), new Vector3(0.3f, 0.14f, 0.04f), m);
            Shapes.Box(side < 0 ? "MirrorL" : "MirrorR", body, new Vector3(0.92f * side, 1.22f, 0.62f), new Vector3(0.14f, 0.1f, 0.18f), m);
        }
    }

    private static void BuildCamera(Transform car)
    {
        var rt = car.SceneObject.Runtime;
        var cam = new SceneObject(rt, "Car Camera") { Tag = RenderWorld.MainCameraTag };
        cam.Transform.SetParent(car, false);
        cam.Transform.LocalPosition = new Vector3(0, 5f, -10f);
        cam.AddComponent(new Camera { FieldOfView = 60f, NearClipPlane = 0.1f, FarClipPlane = 700f });
        cam.AddComponent(new AudioListener());
        cam.AddComponent(new VehicleCameraControl { playerCar = car, distance = 8.5f, height = 3.2f });
        // The camera is tagged as the main one and carries a listener, so each parked car would
        // add a competing view and pair of ears if it were left on.
        cam.SetActive(false);
    }
}
