/*
 * Builds the armory page once, closed, and hands it back to the caller. Build creates the panel,
 * then an ArmoryPage component that holds the state and receives the rest as delegates: buildModel
 * puts a weapon on the stand, paint applies a camouflage to it, and camoShown redraws the swatch
 * borders. Button clicks go to the page's methods, and the page reaches the scene through those
 * delegates. The turntable hangs from the menu camera and not from the canvas, so the page gets it
 * separately as its stage. Camouflage names tie the swatch buttons, the border marks and the
 * registered materials together.
 */
using System.Numerics;
using Rotfall.Game.Content.Frontend;
using Rotfall.Game.Frontend;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons.Models;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Content.Weapons;

/// <summary>
/// The "Armory" page of the main menu: a panel on the left with the weapon on show (previous / next), a swatch
/// button per camouflage and a back button, and a lit turntable in front of the menu camera on the right.
/// </summary>
public static class ArmoryScreen
{
    public const string PanelName = "Armory Panel";
    public const string OpenButton = "Armory Button";
    public const string BackButton = "Armory Back";
    public const string NextButton = "Armory Next";
    public const string PreviousButton = "Armory Previous";

    /// <summary>Name of the swatch button that picks a camouflage ("default" included).</summary>
    public static string CamoButton(string camo) => "Camo " + camo;

    /// <summary>
    /// The covered objects go to the page as hideWhileOpen. The canvas supplies the runtime in
    /// which the turntable's objects are created, while the camera decides where they stand.
    /// </summary>
    public static ArmoryPage Build(Transform canvas, Camera camera, params SceneObject[] covered)
    {
        var rt = canvas.SceneObject.Runtime;
        var root = MenuStyle.Child(canvas, PanelName);
        root.AddComponent<RectLayout>().Stretch();
        var panel = MenuStyle.Panel(root.Transform, "Window", new Vector2(60, 150), new Vector2(520, 540));
        var pt = panel.Transform;
        MenuStyle.Header(pt, "ARMORY");

        // The default comes first because CamoMaterials.Names lists only the registered skins. The
        // page and the swatch grid share this array, so their order agrees.
        var camos = new[] { PreferenceKeys.DefaultCamo }.Concat(CamoMaterials.Names).ToArray();
        // The page has to exist before the widgets, since their click handlers are bound to its
        // methods. Its labels, stage and camoShown are filled in further down, as those objects
        // get made.
        var page = root.AddComponent(new ArmoryPage
        {
            weapons = ArmoryModels.Names.ToArray(),
            camos = camos,
            page = root,
            hideWhileOpen = covered,
            turntable = Turntable(rt, camera.Transform),
            buildModel = (name, stand) => ModelOnStand(name, stand),
            paint = (model, camo) => model.GetComponent<ApplyCamoInGame>()?.ApplyCamo(camo),
        });

        MenuStyle.Button(pt, PreviousButton, "<", new Vector2(28, 66), new Vector2(60, 54), page.PreviousWeapon, MenuButtonKind.Secondary, 26f);
        page.weaponLabel = MenuStyle.Label(pt, "Weapon Name", "", new Vector2(96, 66), new Vector2(328, 54), 28f, MenuStyle.Bone,
            TextAnchor.MiddleCenter, bold: true);
        MenuStyle.Button(pt, NextButton, ">", new Vector2(432, 66), new Vector2(60, 54), page.NextWeapon, MenuButtonKind.Secondary, 26f);

        MenuStyle.Caption(pt, "CAMOUFLAGE", new Vector2(28, 140));
        var marks = new Dictionary<string, Image>();
        for (var i = 0; i < camos.Length; i++)
        {
            // A copy declared inside the loop gives each click handler its own name. Capturing i
            // instead would leave all handlers reading its final value.
            var camo = camos[i];
            // Two columns 236 apart and rows 64 apart. The seven entries end with i = 6 at (28,
            // 360), whose button reaches down to 414, just above the caption at 428. An eighth
            // still fits beside it, but a ninth would start at 424 and run into that caption.
            var at = new Vector2(28 + (i % 2) * 236, 168 + (i / 2) * 64);
            // The leading spaces keep the text clear of the swatch, which covers 12 to 48 units
            // from the button's left edge.
            var button = MenuStyle.Button(pt, CamoButton(camo), "      " + (camo == PreferenceKeys.DefaultCamo ? "Standard" : camo),
                at, new Vector2(228, 54), () => page.PickCamo(camo), MenuButtonKind.Secondary, 18f);
            Swatch(button.Transform, camo, rt);
            if (button.TargetGraphic is Image bg) marks[camo] = bg;
        }
        // Turntable returns the inner stand, so its parent is the holder with the plinth and
        // lights. The stage must be that holder for the whole display to be handled as one object.
        page.stage = page.turntable!.Parent!.SceneObject;
        // Goes through all the marks, not just the new pick, so the border of the previous pick
        // drops back to thin and faint.
        page.camoShown = shown =>
        {
            foreach (var (camo, bg) in marks)
            {
                bg.BorderColor = camo == shown ? MenuStyle.BloodBright : new Color(1, 1, 1, 0.14f);
                bg.BorderWidth = camo == shown ? 2.5f : 1f;
            }
        };

        MenuStyle.Caption(pt, "ON THIS WEAPON", new Vector2(28, 428));
        page.camoLabel = MenuStyle.Label(pt, "Camo Name", "", new Vector2(28, 446), new Vector2(300, 28), 18f, MenuStyle.Toxic);
        MenuStyle.Button(pt, BackButton, "BACK", new Vector2(28, 478), new Vector2(464, 50), page.Close, MenuButtonKind.Primary, 20f);
        MenuStyle.Label(root.Transform, "Turntable Hint", "Your pick shows on this weapon in every match.", new Vector2(700, 640),
            new Vector2(520, 28), 15f, MenuStyle.Dim, TextAnchor.MiddleCenter);
        // Comes last, when the labels, stage and camoShown are set, so closing works on a fully
        // wired page.
        page.Close();
        return page;
    }

    /// <summary>The stand the weapon turns on: to the right of the panel, lit from above the camera.</summary>
    private static Transform Turntable(Runtime rt, Transform camera)
    {
        // The holder is a child of the camera and keeps its place in front of it when the camera
        // moves. The stand is a separate child, so turning it leaves the plinth and the lights
        // still.
        var holder = new SceneObject(rt, "Armory Turntable");
        holder.Transform.SetParent(camera, false);
        holder.Transform.LocalPosition = new Vector3(0.5f, -0.06f, 1.9f);
        var plinth = new Material("TurntablePlinth", new Color(0.12f, 0.12f, 0.13f)) { Smoothness = 0.6f };
        var rim = new Material("TurntableRim", new Color(0.7f, 0.1f, 0.08f)) { EmissionColor = new Color(0.35f, 0.03f, 0.02f) };
        Shapes.Primitive(PrimitiveType.Cylinder, "Plinth", plinth, new Vector3(0, -0.24f, 0), new Vector3(0.85f, 0.03f, 0.85f), null, holder.Transform);
        Shapes.Primitive(PrimitiveType.Cylinder, "Rim", rim, new Vector3(0, -0.245f, 0), new Vector3(0.88f, 0.02f, 0.88f), null, holder.Transform);
        var stand = new SceneObject(rt, "Stand");
        stand.Transform.SetParent(holder.Transform, false);
        Shapes.PointLight("Key Light", new Color(1f, 0.95f, 0.88f), 2.6f, 5f, new Vector3(-0.6f, 0.9f, -0.9f), holder.Transform);
        Shapes.PointLight("Rim Light", new Color(1f, 0.45f, 0.35f), 1.4f, 4f, new Vector3(0.8f, 0.3f, 0.8f), holder.Transform);
        return stand.Transform;
    }

    private static SceneObject? ModelOnStand(string name, Transform stand)
    {
        var model = ArmoryModels.Build(name, stand);
        if (model == null) return null;
        // Centred on the stand whatever the weapon's length, and grenades and the knife shown larger.
        var bounds = Bounds(model);
        // Fits the longer of the length and 2.5 times the height into 0.9 units. A weapon 1.2 long
        // and 0.3 high gets 0.9 / 1.2 = 0.75; a knife 0.2 long would get 4.5 and is held at 4. The
        // floor of 0.1 avoids dividing by zero for a flat model.
        var scale = MathF.Min(4f, 0.9f / MathF.Max(0.1f, MathF.Max(bounds.Size.Z, bounds.Size.Y * 2.5f)));
        model.Transform.LocalScale = new Vector3(scale);
        // Scaling happens about the model's origin, which moves the centre to Center * scale; the
        // negative offset brings it back onto the stand.
        model.Transform.LocalPosition = -bounds.Center * scale;
        // The page's paint delegate looks for this component and does nothing when it is missing.
        model.AddComponent(new ApplyCamoInGame());
        return model;
    }

    /// <summary>
    /// Brings the renderers' world boxes back into the model's own space and joins them, so the
    /// camera's and stand's pose do not affect the size. A model without renderers counts as a 0.15
    /// cube, which ModelOnStand then scales by 0.9 / 0.375 = 2.4.
    /// </summary>
    private static Bounds Bounds(SceneObject model)
    {
        var inverse = Matrix4x4.Invert(model.Transform.LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        Bounds? total = null;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.WorldBounds;
            var local = b.Transformed(inverse);
            total = total is { } t ? t.Encapsulate(local) : local;
        }
        return total ?? new Bounds(Vector3.Zero, Vector3.One * 0.15f);
    }

    private static void Swatch(Transform button, string camo, Runtime rt)
    {
        var material = camo == PreferenceKeys.DefaultCamo ? WeaponMaterials.Of(rt).Metal : rt.Templates.LoadAsset<Material>(camo);
        // Colour and texture are both copied, because Gold carries its hue in the material colour
        // while the other skins carry it in the texture. Without a material the swatch is plain
        // white.
        var image = UiFactory.CreateImage(button, "Swatch", material?.Color ?? Color.White, new Vector2(36, 36));
        image.Texture = material?.MainTexture;
        image.CornerRadius = 4f;
        // Lets clicks on the swatch through to the button beneath it.
        image.RaycastTarget = false;
        UiFactory.RectOf(image).Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(36, 36), new Vector2(0, 0.5f));
    }
}
