using System.Numerics;
using Rotfall.Game.AI;
using Rotfall.Game.Content.Audio;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Navigation;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Characters;

/// <summary>
/// The goblin of the "Zombies" mode: a small box creature on a kinematic body (nothing can topple it), walked by
/// its agent on the master and shown by its view everywhere else. Its clips come from the procedural motions.
/// </summary>
public static class GoblinTemplate
{
    public const float Health = 100f;
    public const float RunSpeed = 3.4f;
    public const float CapsuleHeight = 1.2f;
    public const float CapsuleRadius = 0.38f;

    // Goblins close to well inside their 1.5 m reach (the behaviour's own default of 2.5 m would halt them out of
    // it), and their agent stops short of the human's body instead of walking into it.
    public const float HaltWithin = 1.2f;
    public const float StopShort = 0.9f;

    // A hunted human who moved less than a tenth of the way away keeps the goblin's path.
    public const float RepathShare = 0.1f;

    public static void Register(Runtime runtime)
    {
        runtime.Templates.Register(TemplateNames.ZombieGoblin, Build);
        // Spawners network-instantiate it as a room object.
        NetworkClient.Of(runtime).RegisterNetworkTemplate(TemplateNames.ZombieGoblin);
    }

    public static SceneObject Build()
    {
        var rt = Runtime.Current;
        var root = CharacterBuilder.Build(TemplateNames.ZombieGoblin, CharacterLooks.Goblin, controller: CharacterAnimations.Creature());
        root.Tag = Tags.Enemy;
        AddEars(rt, root);

        var body = root.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        body.Constraints = BodyConstraints.None;
        var capsule = new CapsuleCollider { Height = CapsuleHeight, Radius = CapsuleRadius };
        capsule.Center = new Vector3(0, CapsuleHeight / 2f, 0);
        root.AddComponent(capsule);
        root.AddComponent(new NavAgent { Speed = RunSpeed, AngularSpeed = 400f, Acceleration = 12f, StoppingDistance = StopShort });
        var audio = root.AddComponent(new AudioSource { PlayOnAwake = false, SpatialBlend = 1f, MinDistance = 2f, MaxDistance = 35f, Volume = 0.9f });

        var clips = root.AddComponent(new ClipPlayer { PlayAutomatically = false });
        clips.AddClip(AnimationClip.FromMotion("run", CharacterMotions.ZombieRun()));
        clips.AddClip(AnimationClip.FromMotion("attack1", CharacterMotions.ZombieAttack()));
        clips.AddClip(AnimationClip.FromMotion("orcdie", CharacterMotions.DeathFall()));
        clips.AddClip(AnimationClip.FromMotion("orcwalk", CharacterMotions.ZombieWalk()));
        clips.AddClip(AnimationClip.FromMotion("orcattack", CharacterMotions.ZombieAttack()));

        var view = new NetworkView();
        var pose = new NetworkTransform { TeleportDistance = 8f };
        var net = new GoblinNetwork();
        view.ObservedComponents = new List<Component> { pose, net };
        root.AddComponent(view);
        root.AddComponent(pose);
        root.AddComponent(new NavMeshMovementController { repathShare = RepathShare });
        root.AddComponent(new GoblinAttackController { attacksoundclip = Sounds.Clip(ClipNames.GoblinStrike), AttackSound = audio });
        root.AddComponent(new GoblinBattleBehavior { runSpeed = RunSpeed, walkSpeed = 2f, turningSpeed = 7f, desiredAttackDistance = HaltWithin });
        root.AddComponent(new AttackScript { attacksound = Sounds.Clip(ClipNames.GoblinStrike) });
        root.AddComponent(new GoblinDamage
        {
            _health = Health,
            _damagedSound = Sounds.Clip(ClipNames.GoblinHurt),
            _deathSound = Sounds.Clip(ClipNames.GoblinDeath),
        });
        // Last: it decides, once the rest is awake, whether this client runs the mind.
        root.AddComponent(net);
        return root;
    }

    // Long pointed ears make the silhouette read as a goblin, not a small zombie.
    private static void AddEars(Runtime rt, SceneObject root)
    {
        var head = root.GetComponent<Rig>()?[Bone.Head];
        if (head == null) return;
        var box = PrimitiveMeshes.Of(rt).Get(PrimitiveType.Box);
        var skin = new Material("GoblinEar", CharacterLooks.Goblin.Skin) { Smoothness = 0.15f };
        foreach (var side in new[] { -1f, 1f })
        {
            var ear = new SceneObject(rt, side < 0 ? "EarL" : "EarR");
            ear.Transform.SetParent(head, false);
            ear.Transform.LocalPosition = new Vector3(side * 0.13f, 0.1f, -0.01f);
            ear.Transform.LocalRotation = RotationUtil.Euler(0f, 0f, side * -28f);
            ear.Transform.LocalScale = new Vector3(0.2f, 0.05f, 0.07f);
            ear.AddComponent(new MeshRenderer { Mesh = box, Material = skin });
        }
    }
}
