using System.Numerics;
using Rotfall.Game.Content.Match;
using Rotfall.Game.Level.Decor;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Level.Decor;

/// <summary>
/// Decoration that moves, on its map markers: a radar dish that sweeps ("RadarDish"), a wind pump whose sails turn
/// ("Windmill") and signs that face the camera ("ParkSign"), each with a small icon spinning on its face. All of
/// it is local; only the masts are solid.
/// </summary>
public static class DecorBuilders
{
    public const float RadarDegreesPerSecond = 40f;
    public const float SailDegreesPerSecond = 70f;

    private static Material Paint(string name, Color c, Color? glow = null) =>
        new(name, c) { Smoothness = 0.3f, EmissionColor = glow ?? Color.Black };

    public static void Radar(LevelObjectContext context)
    {
        foreach (var marker in context.Markers) context.Place(Radar(context.Runtime), marker);
    }

    public static void Windmill(LevelObjectContext context)
    {
        foreach (var marker in context.Markers) context.Place(Windmill(context.Runtime), marker);
    }

    public static void Signs(LevelObjectContext context)
    {
        for (var i = 0; i < context.Markers.Count; i++) context.Place(Sign(context.Runtime, i), context.Markers[i]);
    }

    /// <summary>A radar on a 5 m mast; its head sweeps round.</summary>
    public static SceneObject Radar(Runtime rt)
    {
        var root = new SceneObject(rt, "Radar");
        var metal = Paint("RadarMetal", new Color(0.7f, 0.72f, 0.74f));
        Shapes.Box("RadarMast", metal, new Vector3(0, 2.5f, 0), new Vector3(0.3f, 5f, 0.3f), root.Transform);
        var mastCollider = new SceneObject(rt, "RadarMastCollider") { Layer = Maps.MapBuilder.LevelGeometryLayer };
        mastCollider.Transform.SetParent(root.Transform, false);
        mastCollider.Transform.LocalPosition = new Vector3(0, 2.5f, 0);
        mastCollider.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 5f, 0.4f) });
        var head = new SceneObject(rt, "RadarHead");
        head.Transform.SetParent(root.Transform, false);
        head.Transform.LocalPosition = new Vector3(0, 5.1f, 0);
        head.AddComponent(new RotateVisual { speed = RadarDegreesPerSecond });
        Shapes.Box("RadarArm", metal, new Vector3(0, 0.2f, 0), new Vector3(0.2f, 0.4f, 0.2f), head.Transform);
        // A curved dish from three tilted panels, and a red tip light.
        foreach (var (x, yaw) in new[] { (-0.9f, -25f), (0f, 0f), (0.9f, 25f) })
            Shapes.Box("RadarDish", Paint("RadarDish", new Color(0.9f, 0.9f, 0.88f)), new Vector3(x, 0.7f, 0.25f - MathF.Abs(x) * 0.3f),
                new Vector3(0.95f, 1f, 0.08f), head.Transform, RotationUtil.Euler(-12f, yaw, 0));
        Shapes.Box("RadarFeed", metal, new Vector3(0, 0.7f, 0.8f), new Vector3(0.06f, 0.06f, 1f), head.Transform);
        Shapes.Box("RadarTip", Paint("RadarTip", new Color(1f, 0.2f, 0.1f), new Color(1f, 0.2f, 0.1f)), new Vector3(0, 1.35f, 0.25f),
            new Vector3(0.14f, 0.14f, 0.14f), head.Transform);
        return root;
    }

    /// <summary>A wind pump on an 8 m frame, its six sails turning in the upright plane facing +z.</summary>
    public static SceneObject Windmill(Runtime rt)
    {
        var root = new SceneObject(rt, "Windmill");
        var wood = Paint("WindmillWood", new Color(0.45f, 0.32f, 0.2f));
        var sail = Paint("WindmillSail", new Color(0.9f, 0.86f, 0.76f));
        foreach (var (x, z) in new[] { (-0.8f, -0.8f), (0.8f, -0.8f), (-0.8f, 0.8f), (0.8f, 0.8f) })
            Shapes.Box("WindmillLeg", wood, new Vector3(x * 0.6f, 4f, z * 0.6f), new Vector3(0.18f, 8.2f, 0.18f), root.Transform,
                RotationUtil.Euler(z * 4f, 0, -x * 4f));
        var body = new SceneObject(rt, "WindmillFrame") { Layer = Maps.MapBuilder.LevelGeometryLayer };
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 4f, 0);
        body.AddComponent(new BoxCollider { Size = new Vector3(1.4f, 8f, 1.4f) });
        Shapes.Box("WindmillHousing", wood, new Vector3(0, 8.3f, 0), new Vector3(0.6f, 0.6f, 1.2f), root.Transform);
        Shapes.Box("WindmillVane", sail, new Vector3(0, 8.3f, -1.6f), new Vector3(0.05f, 0.9f, 1.4f), root.Transform);
        // The hub's y axis points along the wind, so the sails turn in the upright plane facing it.
        var hub = new SceneObject(rt, "WindmillHub");
        hub.Transform.SetParent(root.Transform, false);
        hub.Transform.LocalPosition = new Vector3(0, 8.3f, 0.7f);
        hub.Transform.LocalRotation = RotationUtil.Euler(90f, 0, 0);
        hub.AddComponent(new RotateVisual { speed = SailDegreesPerSecond });
        for (var i = 0; i < 6; i++)
        {
            var arm = new SceneObject(rt, "WindmillSail");
            arm.Transform.SetParent(hub.Transform, false);
            arm.Transform.LocalRotation = RotationUtil.Euler(0, i * 60f, 0);
            Shapes.Box("Sail", sail, new Vector3(0, 0, 1.2f), new Vector3(0.45f, 0.04f, 1.9f), arm.Transform);
        }
        return root;
    }

    private static readonly Color[] SignColours = { new(0.15f, 0.45f, 0.2f), new(0.8f, 0.5f, 0.1f), new(0.2f, 0.35f, 0.7f) };

    /// <summary>A sign on a post whose board turns to the camera, with a spinning icon; colours by <paramref name="index"/>.</summary>
    public static SceneObject Sign(Runtime rt, int index)
    {
        var root = new SceneObject(rt, "ParkSign");
        var post = Paint("SignPost", new Color(0.3f, 0.22f, 0.14f));
        Shapes.Box("SignPost", post, new Vector3(0, 1.1f, 0), new Vector3(0.12f, 2.2f, 0.12f), root.Transform);
        var board = new SceneObject(rt, "SignBoard");
        board.Transform.SetParent(root.Transform, false);
        board.Transform.LocalPosition = new Vector3(0, 2.5f, 0);
        board.AddComponent(new LookAtCamera());
        Shapes.Box("SignPanel", Paint("SignPanel", SignColours[index % SignColours.Length]), Vector3.Zero, new Vector3(1.6f, 0.9f, 0.06f), board.Transform);
        Shapes.Box("SignStripe", Paint("SignStripe", new Color(0.95f, 0.9f, 0.7f)), new Vector3(0.25f, -0.25f, -0.04f),
            new Vector3(0.9f, 0.12f, 0.02f), board.Transform);
        var icon = new SceneObject(rt, "SignIcon");
        icon.Transform.SetParent(board.Transform, false);
        icon.Transform.LocalPosition = new Vector3(-0.45f, 0.1f, -0.05f);
        icon.AddComponent(new RotateIcon());
        var glow = Paint("SignIcon", new Color(1f, 0.85f, 0.3f), new Color(0.6f, 0.45f, 0.1f));
        Shapes.Box("IconBar", glow, Vector3.Zero, new Vector3(0.42f, 0.08f, 0.02f), icon.Transform);
        Shapes.Box("IconBar", glow, Vector3.Zero, new Vector3(0.08f, 0.42f, 0.02f), icon.Transform);
        return root;
    }
}
