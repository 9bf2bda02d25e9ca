using System.Numerics;
using Rotfall.Game.Frontend;
using Rotfall.Game.Match;
using Rotfall.Game.Player;
using Rotfall.Game.Shared;
using Rotfall.Platform.Animation;
using Rotfall.Game.Content.Audio;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Characters;

/// <summary>
/// The character templates that are network-instantiated by name: two human skins, the plain human, the zombie
/// and the body a zombie leaves behind. Each character is a box-built rig with a first-person camera rig, a
/// name label, a capsule to move with and one to be hit on, and a network view that streams its pose and motion.
/// </summary>
public static class CharacterTemplates
{
    /// <summary>Eye height as a share of the body height (1.6 m for a 1.8 m human).</summary>
    private const float EyeShare = 0.89f;

    public static void Register(Runtime runtime)
    {
        var t = runtime.Templates;
        // The effects and projectiles the characters' weapons spawn by name.
        Weapons.WeaponEffects.Register(runtime);
        t.Register(TemplateNames.Human1, () => BuildCharacter(CharacterLooks.Human1, Tags.Player));
        t.Register(TemplateNames.Human2, () => BuildCharacter(CharacterLooks.Human2, Tags.Player));
        t.Register(TemplateNames.Human, () => BuildCharacter(CharacterLooks.Human1, Tags.Player));
        t.Register(TemplateNames.ZombieBoss, () => BuildCharacter(CharacterLooks.ZombieBoss, Tags.ZombiePlayer));
        t.Register(TemplateNames.DeadZombie, BuildDeadZombie);
        NetworkClient.Of(runtime).RegisterNetworkTemplate(TemplateNames.Human1, TemplateNames.Human2, TemplateNames.Human,
            TemplateNames.ZombieBoss, TemplateNames.DeadZombie);
        GoblinTemplate.Register(runtime);
    }

    public static SceneObject BuildCharacter(CharacterLook look, string tag)
    {
        var rt = Runtime.Current;
        var zombie = tag == Tags.ZombiePlayer;
        var root = CharacterAnimations.Build("Character", look);
        root.Tag = tag;
        var rig = root.GetComponent<Rig>()!;
        var model = root.Transform.Find("Model")!.SceneObject;

        // Movement and hit volumes: the controller moves the owner's copy; the capsule is what others hit and
        // bump into (remote copies have no controller of their own).
        var capsuleHeight = zombie ? 1.95f : 1.8f;
        var capsuleRadius = zombie ? 0.42f : 0.35f;
        var controller = new CharacterController
        {
            Height = capsuleHeight, Radius = capsuleRadius, StepOffset = 0.4f, SlopeLimit = 50f, SkinWidth = 0.04f,
        };
        controller.Center = new Vector3(0, capsuleHeight / 2f, 0);
        root.AddComponent(controller);
        var hitCapsule = new CapsuleCollider { Height = capsuleHeight, Radius = capsuleRadius };
        hitCapsule.Center = new Vector3(0, capsuleHeight / 2f, 0);
        root.AddComponent(hitCapsule);

        // The zombie's reach (and what a bite looks for) sits on the body root.
        var reach = new SphereCollider { Radius = 0.55f, IsTrigger = true };
        reach.Center = new Vector3(0, 1.0f, 0.15f);
        model.AddComponent(reach);

        var audio = root.AddComponent(new AudioSource { PlayOnAwake = false, SpatialBlend = 1f, MinDistance = 2f, MaxDistance = 40f, Volume = 0.8f });

        // Held items go under the right hand; nothing is held yet.
        var weapons = new SceneObject(rt, "Weapons");
        weapons.Transform.SetParent(rig.RightHand ?? model.Transform, false);

        var (cameraRig, camera, listener, arms) = BuildCameraRig(rt, root.Transform, look, look.Height * EyeShare);
        var nick = BuildNameLabel(rt, root.Transform, look.Height + 0.32f, zombie);

        var view = new NetworkView();
        // A respawn moves a character further than this; anything shorter is blended.
        var sync = new NetworkTransform { TeleportDistance = 8f };
        var motor = new FirstPersonController
        {
            Enabled = false,
            m_IsWalking = false,
            m_JumpSpeed = zombie ? 6.5f : 6f,
            m_StepInterval = zombie ? 4f : 5f,
            m_FootstepSounds = ClipNames.Footsteps.Select(Sounds.Clip).OfType<AudioClip>().ToArray(),
            m_JumpSound = Sounds.Clip(ClipNames.Jump),
            m_LandSound = Sounds.Clip(ClipNames.Land),
        };
        var controllerScript = new PlayerMyController();
        var motion = new CharacterMotionSync { runSpeedForFullCycle = zombie ? 10.5f : 7.5f };
        // First-person characters take the whole look pitch in the spine (the aiming blend is a third-person step).
        controllerScript.aimingWeightControl = 1f;
        if (rig[Bone.Spine] is { } spine) controllerScript.upperBodyChain = new[] { spine };
        var ladder = new Ladder { usingFirstPersonControllerSetUp = true, climbSpeed = 14f };
        var lookSync = new V_LookSync { upperBodyChain = controllerScript.upperBodyChain };
        view.ObservedComponents = new List<Component> { sync, controllerScript, motion, ladder, lookSync };

        root.AddComponent(view);
        root.AddComponent(sync);
        root.AddComponent(new PlayerNetworkManager
        {
            scriptsToDisable = new Component[] { controllerScript },
            camera = camera,
            characterModelMeshs = rig.BodyParts,
            playerParentObject = model,
            weapons = weapons,
            fpsArms = arms,
            audioListener = listener,
        });
        root.AddComponent(new PlayerManager
        {
            camera = cameraRig,
            look_camera = camera.Transform,
            death_audio = Sounds.Clip(zombie ? ClipNames.ZombieGroan : ClipNames.Death),
            nick_name = nick,
            audio_source = audio,
        });
        root.AddComponent(motor);
        root.AddComponent(controllerScript);
        root.AddComponent(motion);
        root.AddComponent(ladder);
        root.AddComponent(lookSync);
        Weapons.CharacterWeapons.Attach(root, zombie);
        root.AddComponent(new Rotfall.Game.Level.Props.PropPusher());
        return root;
    }

    private static (SceneObject Rig, Camera Camera, AudioListener Listener, SceneObject Arms) BuildCameraRig(
        Runtime rt, Transform parent, CharacterLook look, float eyeHeight)
    {
        var rigObject = new SceneObject(rt, "CameraRig");
        rigObject.Transform.SetParent(parent, false);
        rigObject.AddComponent(new CameraRigFollow { target = parent });

        var eye = new SceneObject(rt, "FirstPersonCharacter");
        eye.Transform.SetParent(rigObject.Transform, false);
        eye.Transform.LocalPosition = new Vector3(0, eyeHeight, 0);

        var camObject = new SceneObject(rt, "MainCamera") { Tag = RenderWorld.MainCameraTag };
        camObject.Transform.SetParent(eye.Transform, false);
        var camera = camObject.AddComponent(new Camera
        {
            FieldOfView = ViewSettings.FieldOfView,
            NearClipPlane = 0.05f,
            FarClipPlane = 700f,
            // The owner's own body lies on the body layer and must not fill his view.
            CullingMask = ~(1 << PlayerNetworkManager.OwnBodyLayer),
        });
        var listener = camObject.AddComponent(new AudioListener());
        var arms = BuildFirstPersonArms(rt, camObject.Transform, look);
        return (rigObject, camera, listener, arms);
    }

    /// <summary>Two forearms at the bottom of the view: sleeves and hands for a human, bare reaching arms for a zombie.</summary>
    private static SceneObject BuildFirstPersonArms(Runtime rt, Transform camera, CharacterLook look)
    {
        var arms = new SceneObject(rt, "FpsArms");
        arms.Transform.SetParent(camera, false);
        var skin = new Material("ArmSkin", look.Skin) { Smoothness = 0.15f };
        var sleeve = new Material("ArmSleeve", look.Ragged ? look.Skin : look.Shirt) { Smoothness = 0.05f };
        var cuff = new Material("ArmCuff", look.Shirt) { Smoothness = 0.05f };
        var wound = new Material("ArmWound", new Color(0.42f, 0.05f, 0.04f)) { Smoothness = 0.5f };
        foreach (var side in new[] { -1f, 1f })
        {
            // Low in the corners and pointing in a little, as if holding something in front of the chest.
            var reach = look.Ragged ? 0.34f : 0.26f;
            var arm = new SceneObject(rt, side < 0 ? "LeftArm" : "RightArm");
            arm.Transform.SetParent(arms.Transform, false);
            arm.Transform.LocalPosition = new Vector3(0.24f * side, -0.31f, 0.33f);
            arm.Transform.LocalRotation = RotationUtil.Euler(look.Ragged ? -12f : -17f, -9f * side, 0f);
            Shapes.Box("Forearm", sleeve, new Vector3(0, 0, reach * 0.5f), new Vector3(0.058f, 0.058f, reach), arm.Transform);
            Shapes.Box("Hand", skin, new Vector3(0, 0.004f, reach + 0.04f), new Vector3(0.058f, 0.045f, 0.08f), arm.Transform);
            if (look.Ragged)
            {
                Shapes.Box("Claws", skin, new Vector3(0, -0.008f, reach + 0.1f), new Vector3(0.064f, 0.025f, 0.045f), arm.Transform);
                Shapes.Box("TornCuff", cuff, new Vector3(0, 0, 0.03f), new Vector3(0.066f, 0.066f, 0.08f), arm.Transform);
                Shapes.Box("Wound", wound, new Vector3(0, 0.03f, reach * 0.6f), new Vector3(0.03f, 0.004f, 0.05f), arm.Transform);
            }
        }
        foreach (var r in arms.GetComponentsInChildren<Renderer>(includeInactive: true)) r.CastShadows = false;
        return arms;
    }

    private static SceneObject BuildNameLabel(Runtime rt, Transform parent, float height, bool zombie)
    {
        var nick = new SceneObject(rt, "NickName");
        nick.Transform.SetParent(parent, false);
        nick.AddComponent(new NickName());
        nick.Transform.LocalPosition = new Vector3(0, height, 0);
        var text = new SceneObject(rt, "Text");
        text.Transform.SetParent(nick.Transform, false);
        text.AddComponent(new NameLabel { color = zombie ? new Color(0.6f, 1f, 0.45f) : new Color(1f, 1f, 1f) });
        nick.SetActive(false);
        return nick;
    }

    /// <summary>A zombie's body lying on its back where it died; it is cleared away after a while.</summary>
    public static SceneObject BuildDeadZombie()
    {
        var root = CharacterAnimations.Build(TemplateNames.DeadZombie, CharacterLooks.ZombieBoss, withAnimator: false);
        var model = root.Transform.Find("Model")!;
        var rig = root.GetComponent<Rig>()!;
        // Fallen backwards: the body lies along -z with its face up, raised by half its thickness.
        model.LocalRotation = RotationUtil.Euler(-90f, 0f, 0f);
        model.LocalPosition = new Vector3(0, 0.14f, 0);
        Bend(rig[Bone.LeftUpperArm], new Vector3(0, 0, -70f));
        Bend(rig[Bone.RightUpperArm], new Vector3(-30f, 0, 55f));
        Bend(rig[Bone.LeftUpperLeg], new Vector3(0, 0, -12f));
        Bend(rig[Bone.RightLowerLeg], new Vector3(35f, 0, 0));
        Bend(rig[Bone.Head], new Vector3(0, 25f, 0));
        root.AddComponent(new NetworkView());
        root.AddComponent(new DeadBody());
        return root;
    }

    private static void Bend(Transform? joint, Vector3 euler)
    {
        if (joint != null) joint.LocalRotation *= RotationUtil.Euler(euler);
    }
}
