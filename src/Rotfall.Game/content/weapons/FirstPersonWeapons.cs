/*
 * Assembles the object shown in front of the local camera for a held weapon: a root named after
 * the weapon, a "Hands" child posed by the weapon's FirstPersonLayout, and the gun and arms below
 * that. Build and BuildClaws both end in Finish, which adds clips, sounds and the FPSWeapon and
 * then hides the view. ForCharacter starts from a character's existing arms: it reads their
 * colours, picks one of the two builders and hides the plain arms. "Hands" must be posed before
 * Arms runs, and Finish must come last because it walks the renderers below the view.
 */
using System.Numerics;
using Rotfall.Game.Content.Audio;
using Rotfall.Game.Content.Characters;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;
using Rotfall.Game.Weapons.Models;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Weapons;

/// <summary>
/// First-person views: for each weapon an object named after it, to go under the local player's camera, holding
/// the arms ("Hands", with the hands' clip player) and the gun ("Gun", the weapon's model with its own clip
/// player), an <see cref="FPSWeapon"/> in clip mode and a 2D audio source for its sounds. The zombie's "Knife"
/// is its bare claws. The view starts hidden; its weapon shows it.
/// </summary>
public static class FirstPersonWeapons
{
    /// <summary>
    /// Returns null for a name without a layout before creating any object, so an unknown weapon
    /// leaves nothing behind. Without a camera the view is made in the current runtime and stays
    /// unparented, for the caller to attach.
    /// </summary>
    public static SceneObject? Build(string name, CharacterLook look, Transform? camera = null)
    {
        var layout = FirstPersonLayout.Of(name);
        if (layout == null) return null;
        var rt = camera?.SceneObject.Runtime ?? Runtime.Current;
        var view = new SceneObject(rt, name);
        if (camera != null) view.Transform.SetParent(camera, false);

        var hands = new SceneObject(rt, "Hands");
        hands.Transform.SetParent(view.Transform, false);
        // Arms inverts this rotation to bring its elbow points into the space of "Hands", so the
        // pose has to be set before that call.
        hands.Transform.LocalPosition = layout.Grip;
        hands.Transform.LocalRotation = RotationUtil.Euler(layout.Pitch, layout.Yaw, 0);
        // The null-forgiving mark relies on ArmoryModels knowing every name in the layout table; a
        // new layout entry needs a model under the same name.
        var gun = ArmoryModels.Build(name, hands.Transform)!;
        gun.Name = "Gun";
        Arms(hands.Transform, look, layout, name);
        Finish(view, hands, gun, name, layout, claws: false);
        return view;
    }

    /// <summary>The zombie's "Knife" view: two clawed arms reaching into the view.</summary>
    public static SceneObject BuildClaws(CharacterLook look, Transform? camera = null)
    {
        // The with-expression makes a changed copy, so the shared "Knife" entry keeps its own
        // pose. The copy still carries the knife's timing (0.35 s to strike, no reload, no kick),
        // which Finish hands to the clips.
        var layout = FirstPersonLayout.Of("Knife")! with { Grip = new Vector3(0.2f, -0.16f, 0.55f), Yaw = -8f, Pitch = -18f };
        var rt = camera?.SceneObject.Runtime ?? Runtime.Current;
        var view = new SceneObject(rt, "Knife");
        if (camera != null) view.Transform.SetParent(camera, false);
        var hands = new SceneObject(rt, "Hands");
        hands.Transform.SetParent(view.Transform, false);
        hands.Transform.LocalPosition = layout.Grip;
        hands.Transform.LocalRotation = RotationUtil.Euler(layout.Pitch, layout.Yaw, 0);
        var gun = ArmoryModels.BuildClaws(hands.Transform);
        gun.Name = "Gun";
        ZombieArms(hands.Transform, look, layout);
        Finish(view, hands, gun, "Knife", layout, claws: true);
        return view;
    }

    /// <summary>
    /// The view of a character's weapon, under its first-person arms: the arms take the character's sleeve and
    /// skin colours from there, and the plain arms are hidden, as every view brings its own. Null for a weapon
    /// without a view.
    /// </summary>
    public static SceneObject? ForCharacter(string name, Transform arms, bool zombie)
    {
        // Colours are read before the new view is attached, since the view brings parts of its own
        // called "Forearm" and, for claws, "Hand".
        var look = LookFrom(arms.SceneObject, zombie);
        var view = zombie ? (name == WeaponNames.Knife ? BuildClaws(look, arms) : null) : Build(name, look, arms);
        if (view == null) return null;
        // Only direct children are checked. The new view is also a child of these arms, but its
        // own "LeftArm" and "RightArm" sit deeper, under "Hands", and so stay visible. A weapon
        // without a view has returned by now, leaving the plain arms on.
        for (var i = 0; i < arms.ChildCount; i++)
        {
            var child = arms.GetChild(i).SceneObject;
            if (child.Name is "LeftArm" or "RightArm") child.SetActive(false);
        }
        return view;
    }

    /// <summary>
    /// Each colour falls back by itself: if the part, its renderer or its material is missing, the
    /// lookup yields null and the preset's colour for that one slot is used.
    /// </summary>
    private static CharacterLook LookFrom(SceneObject arms, bool zombie)
    {
        var look = zombie ? CharacterLooks.ZombieBoss : CharacterLooks.Human1;
        Color? Of(string part) => FindObject.Find(arms, part)?.GetComponent<Renderer>()?.SharedMaterial?.Color;
        return look with { Shirt = Of("Forearm") ?? look.Shirt, Skin = Of("Hand") ?? look.Skin };
    }

    /// <summary>Gives an object (a showcase's eye) the muzzle-flash and spent-case spawner the views call.</summary>
    public static FPSWeaponManager AddEffects(SceneObject owner)
    {
        var templates = owner.Runtime.Templates;
        return owner.AddComponent(new FPSWeaponManager
        {
            muzzleFlashParticles = templates.Load(TemplateNames.MuzzleFlash),
            bulletCaseParticles = templates.Load(TemplateNames.BulletCase),
        });
    }

    /// <summary>
    /// Shared last step of both builders. The two clip players are filled before FPSWeapon receives
    /// them, and neither starts by itself. The view is switched off at the very end, once
    /// everything is attached.
    /// </summary>
    private static void Finish(SceneObject view, SceneObject hands, SceneObject gun, string name, FirstPersonLayout layout, bool claws)
    {
        var handClips = hands.AddComponent(new ClipPlayer { PlayAutomatically = false });
        var gunClips = gun.AddComponent(new ClipPlayer { PlayAutomatically = false });
        FirstPersonClips.AddTo(handClips, gunClips, name, layout, claws);
        view.AddComponent(new AudioSource { PlayOnAwake = false, SpatialBlend = 0f, Volume = 0.9f });
        // The knife needs its own test beside IsGrenade: it has no reload or kick either, but its
        // 0.35 s fire time is below the 1 s that IsGrenade asks for. The shotgun gets the common
        // reload sound as well as its three-part set.
        var knife = name == "Knife";
        view.AddComponent(new FPSWeapon
        {
            csgoArms = true,
            animationGun = gunClips,
            animationHands = handClips,
            reloadSound = knife || layout.IsGrenade ? null : Sounds.Clip(ClipNames.Reload),
            shotgunReloadSounds = name == "Shotgun"
                ? new[] { Sounds.Clip(ClipNames.ReloadClick), Sounds.Clip(ClipNames.ShotgunShell), Sounds.Clip(ClipNames.ShotgunPump) }
                : Array.Empty<AudioClip?>(),
            drawSound = Sounds.Clip(ClipNames.Draw),
            knifeMissSound = knife ? Sounds.Clip(claws ? ClipNames.ZombieAttack : ClipNames.Knife) : null,
            knifeHitSound = knife ? Sounds.Clip(ClipNames.KnifeHit) : null,
        });
        foreach (var r in view.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            r.CastShadows = false;
            r.ReceiveShadows = false;
        }
        view.SetActive(false);
    }

    /// <summary>Sleeved forearms from below the view to gloved hands on the grip and (two-handed) the fore-end.</summary>
    private static void Arms(Transform hands, CharacterLook look, FirstPersonLayout layout, string weapon)
    {
        // Sleeve, cuff and skin are new materials for each view because they carry this
        // character's colours; the glove takes the rubber from WeaponMaterials.
        var m = WeaponMaterials.Of(hands.SceneObject.Runtime);
        var sleeve = new Material("FpsSleeve", look.Shirt) { Smoothness = 0.05f };
        var cuff = new Material("FpsCuff", look.Shirt * new Color(0.7f, 0.7f, 0.7f)) { Smoothness = 0.05f };
        var glove = m.Rubber;
        var skin = new Material("FpsSkin", look.Skin) { Smoothness = 0.15f };
        // Local undoes the pose of "Hands": subtract the grip, then turn back. For the AK47 the
        // right elbow (0.32, -0.46, 0.12) less the grip (0.15, -0.2, 0.42) is (0.17, -0.26, -0.3),
        // which is then turned by the inverse of the -3 degree yaw. The elbows thus stay at the
        // same place in the view whatever the weapon's pose.
        var toLocal = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(hands.LocalRotation));
        Vector3 Local(Vector3 cameraSpace) => Vector3.Transform(cameraSpace - layout.Grip, toLocal);

        var grenade = layout.IsGrenade;
        var rightGrip = grenade ? new Vector3(0.01f, -0.02f, -0.02f) : new Vector3(0.005f, -0.035f, -0.02f);
        Arm(hands, "RightArm", Local(new Vector3(0.32f, -0.46f, 0.12f)), rightGrip, sleeve, cuff, glove, skin);
        // A null LeftHand builds no left arm. The glove's centre goes 2.5 cm below the hold point,
        // so the hand cups the gun from underneath.
        if (layout.LeftHand is { } left)
            Arm(hands, "LeftArm", Local(new Vector3(-0.16f, -0.5f, 0.3f)), left + new Vector3(0, -0.025f, 0), sleeve, cuff, glove, skin);
    }

    /// <summary>
    /// Lays the boxes along the line from elbow to hand, both in the parent's space. The two points
    /// must differ, as the direction is their difference divided by its length.
    /// </summary>
    private static void Arm(Transform parent, string name, Vector3 elbow, Vector3 hand, Material sleeve, Material cuff,
        Material glove, Material skin)
    {
        var arm = new SceneObject(parent.SceneObject.Runtime, name);
        arm.Transform.SetParent(parent, false);
        var along = hand - elbow;
        var length = along.Length();
        var turn = RotationUtil.LookRotation(along / length);
        // The forearm is as long as the whole line but shifted back 3 cm, so it ends 3 cm short of
        // the hand's centre. The glove reaches 4 cm back from there, so the two overlap by 1 cm
        // and show no gap.
        Shapes.Box("Forearm", sleeve, (elbow + hand) * 0.5f - along / length * 0.03f, new Vector3(0.075f, 0.07f, length),
            arm.Transform, turn);
        Shapes.Box("Cuff", cuff, hand - along / length * 0.075f, new Vector3(0.08f, 0.075f, 0.03f), arm.Transform, turn);
        Shapes.Box("Wrist", skin, hand - along / length * 0.055f, new Vector3(0.05f, 0.045f, 0.02f), arm.Transform, turn);
        Shapes.Box("Glove", glove, hand, new Vector3(0.06f, 0.05f, 0.08f), arm.Transform, turn);
        Shapes.Box("Thumb", glove, hand + Vector3.Transform(new Vector3(-0.03f, 0.02f, 0.02f), turn), new Vector3(0.018f, 0.018f, 0.05f),
            arm.Transform, turn);
    }

    /// <summary>
    /// Builds both arms without asking LeftHand, which is null in the layout used for claws. Parts
    /// are placed in each arm's own space, so one set of numbers serves both sides.
    /// </summary>
    private static void ZombieArms(Transform hands, CharacterLook look, FirstPersonLayout layout)
    {
        var skin = new Material("FpsZombieSkin", look.Skin) { Smoothness = 0.15f };
        var rag = new Material("FpsRag", look.Shirt) { Smoothness = 0.05f };
        var wound = new Material("FpsWound", new Color(0.42f, 0.05f, 0.04f)) { Smoothness = 0.5f };
        var nail = new Material("FpsNail", new Color(0.82f, 0.76f, 0.6f)) { Smoothness = 0.4f };
        foreach (var side in new[] { 1f, -1f })
        {
            var arm = new SceneObject(hands.SceneObject.Runtime, side > 0 ? "RightArm" : "LeftArm");
            arm.Transform.SetParent(hands, false);
            // The left claw mirrors the right one across the view's centre.
            arm.Transform.LocalPosition = side > 0 ? Vector3.Zero : new Vector3(-0.38f, 0f, 0f);
            arm.Transform.LocalRotation = RotationUtil.Euler(0f, side > 0 ? 0f : 14f, 0f);
            var t = arm.Transform;
            Shapes.Box("Forearm", skin, new Vector3(0, 0, -0.12f), new Vector3(0.07f, 0.065f, 0.3f), t);
            Shapes.Box("Rag", rag, new Vector3(0, 0, -0.26f), new Vector3(0.078f, 0.072f, 0.06f), t);
            // Multiplying by side flips the offset, putting the wound 1 cm to the right on the
            // right arm and 1 cm to the left on the left.
            Shapes.Box("Wound", wound, new Vector3(0.01f * side, 0.033f, -0.16f), new Vector3(0.022f, 0.004f, 0.035f), t);
            Shapes.Box("Hand", skin, new Vector3(0, 0, 0.06f), new Vector3(0.075f, 0.04f, 0.08f), t);
            // The claws stand 1.8 cm apart at x = -0.027, -0.009, 0.009 and 0.027, centred on the
            // hand; a different count needs a new starting offset to stay centred.
            for (var f = 0; f < 4; f++)
                Shapes.Box("Claw" + f, nail, new Vector3(-0.027f + f * 0.018f, -0.004f, 0.13f), new Vector3(0.011f, 0.011f, 0.075f), t,
                    RotationUtil.Euler(22f, 0, 0));
        }
    }
}
