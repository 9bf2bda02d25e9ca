/*
 * Builds the street out of simple shapes under one root object, sets the sky, ambient light and
 * fog for the whole runtime, and adds a drifting camera, which it returns. Build runs once from
 * top to bottom, and the private helpers each make one kind of prop in its own local space. The
 * random sizes and positions come from a single seeded generator, so the order of the draws
 * decides the layout. The street runs along Z, with the camera at the negative end looking towards
 * positive Z.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Frontend;

/// <summary>
/// The 3D backdrop behind the menus: a fog-bound street of a dead town at dusk, burning wrecks, bare trees and
/// zombies shambling towards the camera. Built from boxes; the layout is fixed so every screen looks the same.
/// </summary>
public static class MenuBackdrop
{
    public static readonly Vector3 Focus = new(0, 1.6f, 0);

    /// <summary>Builds the backdrop and its drifting camera into the scene being built.</summary>
    public static Camera Build(Runtime runtime, float startAngle = 0f, float swing = 14f, bool zombies = true)
    {
        // The fixed seed gives the same street on each build. An extra draw, or one removed,
        // shifts each value drawn after it, so a small change to the houses also moves the trees.
        var random = new Random(1337);
        // These settings belong to the runtime's render world, not to the backdrop root, so
        // removing the root does not restore them.
        var settings = RenderWorld.Of(runtime).Settings;
        settings.SkyTop = new Color(0.04f, 0.04f, 0.08f);
        settings.SkyHorizon = new Color(0.46f, 0.20f, 0.13f);
        settings.SkyGround = new Color(0.05f, 0.04f, 0.04f);
        settings.SunDisc = true;
        settings.AmbientSky = new Color(0.48f, 0.42f, 0.52f);
        settings.AmbientGround = new Color(0.28f, 0.17f, 0.12f);
        settings.AmbientIntensity = 0.85f;
        settings.Fog = true;
        settings.FogColor = new Color(0.36f, 0.18f, 0.12f);
        settings.FogStart = 12f;
        settings.FogEnd = 95f;

        var root = new SceneObject(runtime, "Backdrop");
        var t = root.Transform;
        var mud = new Material("Mud", new Color(0.16f, 0.13f, 0.10f));
        var asphalt = new Material("Asphalt", new Color(0.11f, 0.11f, 0.12f));
        var paint = new Material("Road Paint", new Color(0.55f, 0.50f, 0.35f));
        var concrete = new Material("Concrete", new Color(0.30f, 0.29f, 0.28f));
        var brick = new Material("Brick", new Color(0.33f, 0.17f, 0.13f));
        var dark = new Material("Soot", new Color(0.07f, 0.07f, 0.07f));
        var window = new Material("Lit Window", new Color(1f, 0.55f, 0.2f)) { EmissionColor = new Color(1f, 0.45f, 0.12f), Unlit = true };
        var wood = new Material("Dead Wood", new Color(0.17f, 0.13f, 0.10f));
        var rust = new Material("Rust", new Color(0.38f, 0.17f, 0.09f));
        var fire = new Material("Fire", new Color(1f, 0.5f, 0.1f)) { EmissionColor = new Color(1f, 0.4f, 0.05f), Unlit = true };

        // One unit thick and centred at -0.5, so its top lies at y = 0. The road's top is at 0.03
        // and the painted lines fill 0.03 to 0.05; the small steps keep the surfaces from
        // flickering through each other.
        Shapes.Box("Ground", mud, new Vector3(0, -0.5f, 0), new Vector3(260, 1, 260), t);
        Shapes.Box("Road", asphalt, new Vector3(0, 0.01f, 10), new Vector3(9, 0.04f, 200), t);
        // Gives 19 dashes, from z = -60 to 84, each 3.2 long with a gap of 4.8.
        for (var z = -60; z < 90; z += 8)
            Shapes.Box("Road Line", paint, new Vector3(0, 0.04f, z), new Vector3(0.18f, 0.02f, 3.2f), t);

        // Two rows of buildings along the street, some with a lit window.
        for (var side = -1; side <= 1; side += 2)
        {
            // Each side starts again at -30 and places houses until z passes 90, so the last one
            // may reach beyond that.
            var z = -30f;
            while (z < 90f)
            {
                var width = 6f + (float)random.NextDouble() * 6f;
                var height = 5f + (float)random.NextDouble() * 11f;
                var depth = 8f + (float)random.NextDouble() * 4f;
                // Half the depth is added so that the front, not the centre, stands 9 to 11 from
                // the middle of the road. The depth therefore lies along X and the width along Z.
                var x = side * (9f + depth / 2f + (float)random.NextDouble() * 2f);
                var mat = random.Next(3) == 0 ? brick : concrete;
                var house = Shapes.Box("Building", mat, new Vector3(x, height / 2f, z + width / 2f), new Vector3(depth, height, width), t);
                if (random.Next(2) == 0)
                    Shapes.Box("Broken Roof", dark, new Vector3(x, height + 0.4f, z + width * 0.3f), new Vector3(depth * 0.6f, 0.8f, width * 0.4f), t,
                        RotationUtil.Euler(0, 0, side * 12f));
                // Adds a row while its height stays more than 1 below the roof. A house 10 high
                // gets rows for 3.2 and 6.4 but not for 9.6; the lowest possible house, at 5,
                // still gets one.
                for (var floor = 1; floor * 3.2f < height - 1f; floor++)
                    for (var w = 0; w < (int)(width / 2.4f); w++)
                    {
                        // About one window in nine is lit. The draw happens for each window, so
                        // the number of windows also affects what comes later.
                        var lit = random.Next(9) == 0;
                        // With a width of 6 there are two windows, at 1.4 and 3.8 from the corner.
                        // Because the count is rounded down, the last window ends at least 0.5
                        // before the far corner.
                        var wz = z + 1.4f + w * 2.4f;
                        // Moves from the centre back towards the road, on either side, to the
                        // front wall. The extra 0.02 makes the 0.06-thick pane stand out by 0.05
                        // instead of vanishing into the wall.
                        var wx = x - side * (depth / 2f + 0.02f);
                        Shapes.Box(lit ? "Window Lit" : "Window", lit ? window : dark, new Vector3(wx, floor * 3.2f - 1.2f, wz),
                            new Vector3(0.06f, 1.3f, 1.0f), t);
                    }
                _ = house;
                z += width + 1.5f + (float)random.NextDouble() * 4f;
            }
        }

        // Bare trees along the road.
        for (var i = 0; i < 12; i++)
        {
            var side = i % 2 == 0 ? -1 : 1;
            // Trees alternate sides at 6.5 to 7.5 from the middle, between the road edge at 4.5
            // and the nearest house fronts at 9.
            var pos = new Vector3(side * (6.5f + (float)random.NextDouble()), 0, -20 + i * 9f + (float)random.NextDouble() * 3f);
            Tree(t, wood, pos, 4.5f + (float)random.NextDouble() * 3f, random);
        }

        // Burning wrecks light the street from below.
        Wreck(t, rust, dark, fire, new Vector3(3.2f, 0, 9f), 25f);
        Wreck(t, rust, dark, fire, new Vector3(-2.8f, 0, 27f), -140f);
        Wreck(t, rust, dark, fire, new Vector3(1.5f, 0, 46f), 80f);

        // A broken barricade across the street.
        for (var i = 0; i < 5; i++)
            Shapes.Box("Barricade", wood, new Vector3(-3.5f + i * 1.8f, 0.5f + (i % 2) * 0.2f, 2.5f), new Vector3(1.6f, 0.18f, 0.18f), t,
                RotationUtil.Euler(0, 10f * (i - 2), (i % 2 == 0 ? 12f : -9f)));

        // Nothing in this block draws from the random generator, so leaving the zombies out does
        // not change the rest of the street.
        if (zombies)
        {
            var skin = new Material("Rotten Skin", new Color(0.36f, 0.45f, 0.28f));
            var rags = new Material("Rags", new Color(0.22f, 0.20f, 0.24f));
            var jeans = new Material("Torn Jeans", new Color(0.14f, 0.17f, 0.25f));
            var blood = new Material("Blood", new Color(0.45f, 0.03f, 0.03f));
            var eyes = new Material("Eyes", new Color(1f, 0.9f, 0.4f)) { EmissionColor = new Color(1f, 0.85f, 0.3f), Unlit = true };
            var spots = new[]
            {
                new Vector3(1.8f, 0, 6.5f), new Vector3(-1.2f, 0, 9.5f), new Vector3(3.8f, 0, 13f), new Vector3(0.4f, 0, 16f),
                new Vector3(-3.4f, 0, 19f), new Vector3(2.6f, 0, 23f), new Vector3(-0.8f, 0, 28f), new Vector3(4.6f, 0, 33f),
            };
            // The yaw varies around 180, which faces the camera, by a fixed pattern: i = 1 gives
            // 37 % 30 - 15 = -8, so 172. The eight values lie between 165 and 193. The phase grows
            // by 0.9 each time so that neighbours do not move in step.
            for (var i = 0; i < spots.Length; i++)
                Shambler(t, skin, i % 2 == 0 ? rags : jeans, jeans, blood, eyes, spots[i], 180f + (i * 37 % 30 - 15), i * 0.9f);
        }

        var sun = Shapes.Sun("Dusk Sun", new Color(1f, 0.55f, 0.32f), 1.1f, 9f, 185f, t);
        // Names the dusk light as the scene's sun; the moon light below only fills in and casts no
        // shadows.
        settings.Sun = sun;
        Shapes.Sun("Moon Fill", new Color(0.45f, 0.50f, 0.75f), 0.5f, 40f, 20f, t).Shadows = false;

        var lampGlass = new Material("Lamp", new Color(1f, 0.9f, 0.7f)) { EmissionColor = new Color(1f, 0.85f, 0.6f), Unlit = true };
        // The last argument is the direction of the arm along X and must have the opposite sign to
        // the lamp's X, or the arm points away from the road. Here the glass ends up at 5.2 - 1.35
        // = 3.85, above the asphalt.
        StreetLamp(t, dark, lampGlass, new Vector3(5.2f, 0, 7f), -1);
        StreetLamp(t, dark, lampGlass, new Vector3(-5.2f, 0, 19f), 1);
        StreetLamp(t, dark, lampGlass, new Vector3(5.2f, 0, 34f), -1);

        var camera = Shapes.MainCamera(new Vector3(0, 3f, -14f), Focus, 55f);
        // Well beyond the fog end of 95, so distant shapes fade into the fog before the clip plane
        // could cut them off.
        camera.FarClipPlane = 220f;
        // The drift circles a point 6 further down the street than Focus. startAngle and swing are
        // the caller's way to give each screen its own view of the same street.
        camera.SceneObject.AddComponent(new MenuCameraDrift
        {
            Target = Focus + new Vector3(0, 0, 6f),
            Radius = 17f,
            Height = 2.1f,
            StartAngle = startAngle,
            Swing = swing,
            LookOffset = new Vector3(-3.5f, 0.6f, 0),
        });
        return camera;
    }

    /// <summary>
    /// The parts are placed relative to the lamp's own object, which alone carries the position.
    /// The light hangs 0.4 below the glass and casts no shadows.
    /// </summary>
    private static void StreetLamp(Transform parent, Material pole, Material glass, Vector3 pos, int towardsRoad)
    {
        var lamp = new SceneObject(parent.SceneObject.Runtime, "Street Lamp");
        lamp.Transform.SetParent(parent, false);
        lamp.Transform.LocalPosition = pos;
        var lt = lamp.Transform;
        Shapes.Box("Pole", pole, new Vector3(0, 2.6f, 0), new Vector3(0.16f, 5.2f, 0.16f), lt);
        Shapes.Box("Arm", pole, new Vector3(towardsRoad * 0.7f, 5.15f, 0), new Vector3(1.5f, 0.12f, 0.14f), lt);
        Shapes.Box("Glass", glass, new Vector3(towardsRoad * 1.35f, 5.0f, 0), new Vector3(0.5f, 0.14f, 0.3f), lt);
        var light = Shapes.PointLight("Lamp Light", new Color(1f, 0.82f, 0.6f), 2.6f, 13f, new Vector3(towardsRoad * 1.35f, 4.6f, 0), lt);
        light.Shadows = false;
    }

    /// <summary>
    /// Takes the caller's generator instead of making its own, so the trees differ from each other
    /// yet stay the same on each build.
    /// </summary>
    private static void Tree(Transform parent, Material wood, Vector3 pos, float height, Random random)
    {
        var tree = new SceneObject(parent.SceneObject.Runtime, "Dead Tree");
        tree.Transform.SetParent(parent, false);
        tree.Transform.LocalPosition = pos;
        tree.Transform.LocalRotation = RotationUtil.Euler(0, (float)random.NextDouble() * 360f, 0);
        var tt = tree.Transform;
        // The centre and the Y scale are both half the height: the cylinder shape is two units
        // tall, so the trunk runs from the ground to the full height.
        Shapes.Primitive(PrimitiveType.Cylinder, "Trunk", wood, new Vector3(0, height / 2f, 0), new Vector3(0.35f, height / 2f, 0.35f),
            RotationUtil.Euler(0, 0, 3f), tt);
        for (var b = 0; b < 4; b++)
        {
            // Branches sit at 45, 59, 73 and 87 percent of the height. The yaw step of 97 degrees
            // plus up to 40 at random spreads them around the trunk. Each box is centred on the
            // trunk, so it sticks out on both sides.
            var y = height * (0.45f + b * 0.14f);
            var len = 1.2f + (float)random.NextDouble() * 1.4f;
            var yaw = b * 97f + (float)random.NextDouble() * 40f;
            Shapes.Box("Branch", wood, new Vector3(0, y, 0), new Vector3(0.14f, 0.14f, len), tt,
                RotationUtil.Euler(-35f - (float)random.NextDouble() * 20f, yaw, 0) );
        }
    }

    private static void Wreck(Transform parent, Material body, Material dark, Material fire, Vector3 pos, float yaw)
    {
        var car = new SceneObject(parent.SceneObject.Runtime, "Wreck");
        car.Transform.SetParent(parent, false);
        car.Transform.LocalPosition = pos;
        // The roll of 4 degrees makes the car lean; its parts are children and lean with it.
        car.Transform.LocalRotation = RotationUtil.Euler(0, yaw, 4f);
        var ct = car.Transform;
        Shapes.Box("Body", body, new Vector3(0, 0.65f, 0), new Vector3(1.9f, 0.8f, 4.2f), ct);
        Shapes.Box("Cabin", dark, new Vector3(0, 1.35f, -0.3f), new Vector3(1.7f, 0.65f, 2.1f), ct);
        // i < 2 picks the side and even or odd picks the end: 0 and 1 are at X -0.95, 2 and 3 at
        // 0.95, with the even ones at Z 1.3. The turn of 90 degrees lays each cylinder's axis
        // across the car.
        for (var i = 0; i < 4; i++)
            Shapes.Primitive(PrimitiveType.Cylinder, "Wheel", dark, new Vector3(i < 2 ? -0.95f : 0.95f, 0.35f, i % 2 == 0 ? 1.3f : -1.3f),
                new Vector3(0.7f, 0.12f, 0.7f), RotationUtil.Euler(0, 0, 90), ct);
        Shapes.Box("Flames", fire, new Vector3(0, 1.2f, 1.5f), new Vector3(1.1f, 0.5f, 0.9f), ct, RotationUtil.Euler(0, 20, 0));
        Shapes.Box("Flames Tip", fire, new Vector3(0.1f, 1.6f, 1.4f), new Vector3(0.6f, 0.45f, 0.5f), ct, RotationUtil.Euler(0, 50, 0));
        var light = Shapes.PointLight("Fire Light", new Color(1f, 0.45f, 0.15f), 2.2f, 14f, new Vector3(0, 2f, 1.4f), ct);
        light.Shadows = false;
        // LightFlicker overwrites the intensity on each update, so BaseIntensity has to repeat the
        // 2.2 given above. The result moves between 1.43 and 2.97. Using Z as the phase keeps the
        // wrecks from flickering together.
        light.SceneObject.AddComponent(new LightFlicker { BaseIntensity = 2.2f, Phase = pos.Z });
    }

    /// <summary>
    /// The body is modelled facing positive Z, with the arms, eyes and wound on that side, so a yaw
    /// near 180 turns it towards the camera. The parts hang from one object, which also carries the
    /// sway.
    /// </summary>
    private static void Shambler(Transform parent, Material skin, Material shirt, Material pants, Material blood, Material eyes,
        Vector3 pos, float yaw, float phase)
    {
        var z = new SceneObject(parent.SceneObject.Runtime, "Shambler");
        z.Transform.SetParent(parent, false);
        z.Transform.LocalPosition = pos;
        z.Transform.LocalRotation = RotationUtil.Euler(0, yaw, 0);
        var zt = z.Transform;
        Shapes.Box("Leg L", pants, new Vector3(-0.14f, 0.45f, 0.05f), new Vector3(0.22f, 0.9f, 0.24f), zt, RotationUtil.Euler(-10, 0, 0));
        Shapes.Box("Leg R", pants, new Vector3(0.14f, 0.45f, -0.05f), new Vector3(0.22f, 0.9f, 0.24f), zt, RotationUtil.Euler(12, 0, 0));
        Shapes.Box("Torso", shirt, new Vector3(0, 1.22f, 0.05f), new Vector3(0.56f, 0.7f, 0.3f), zt, RotationUtil.Euler(12, 0, 4));
        Shapes.Box("Wound", blood, new Vector3(0.1f, 1.3f, 0.22f), new Vector3(0.2f, 0.22f, 0.02f), zt);
        Shapes.Box("Head", skin, new Vector3(0.04f, 1.74f, 0.16f), new Vector3(0.3f, 0.32f, 0.3f), zt, RotationUtil.Euler(18, 0, -12));
        // The eyes are centred at 0.32, just past the front of the unrotated head at 0.16 + 0.15 =
        // 0.31; moving or resizing the head means moving them too.
        Shapes.Box("Eye L", eyes, new Vector3(-0.03f, 1.76f, 0.32f), new Vector3(0.06f, 0.04f, 0.02f), zt);
        Shapes.Box("Eye R", eyes, new Vector3(0.11f, 1.74f, 0.32f), new Vector3(0.06f, 0.04f, 0.02f), zt);
        Shapes.Box("Arm L", skin, new Vector3(-0.36f, 1.42f, 0.38f), new Vector3(0.16f, 0.16f, 0.7f), zt, RotationUtil.Euler(-8, 6, 0));
        Shapes.Box("Arm R", skin, new Vector3(0.36f, 1.38f, 0.34f), new Vector3(0.16f, 0.16f, 0.66f), zt, RotationUtil.Euler(4, -4, 0));
        z.AddComponent(new ShamblerSway { Phase = phase });
    }
}
