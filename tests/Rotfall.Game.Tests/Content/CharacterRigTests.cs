/*
 * Builds full characters and checks the pose that results, from bone rotations, world positions
 * and the bounds of the skinned parts. The animator or clip player moves the bones while the
 * runtime steps, so a pose is read only after stepping. Limits are loose where a motion sets the
 * value and tight where the build does. Several tests put two characters side by side, so that one
 * serves as the measure for the other.
 */
using System.Numerics;
using Rotfall.Game.Content.Characters;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Content;

public class CharacterRigTests
{
    private static Bounds BodyBounds(SceneObject character)
    {
        var parts = character.GetComponentsInChildren<SkinnedMeshRenderer>();
        // Starts from a real part, since an empty box would pull the origin into the result; it
        // needs at least one part.
        var b = parts[0].WorldBounds;
        foreach (var p in parts) b = b.Encapsulate(p.WorldBounds);
        return b;
    }

    [Theory]
    [InlineData(1.8f)]
    [InlineData(1.15f)]
    public void A_built_character_stands_on_its_origin_at_its_height(float height)
    {
        using var e = TestRuntimes.CreateEntered();
        var c = CharacterAnimations.Build("P", CharacterLooks.Human1 with { Height = height });
        // Moved off the origin so that bounds which ignored the transform would fail the X check.
        c.Transform.Position = new Vector3(3, 0, 2);

        var b = BodyBounds(c);

        Assert.InRange(b.Min.Y, -0.01f, 0.01f);
        // Two percent either way: 1.764 to 1.836 for a height of 1.8.
        Assert.InRange(b.Max.Y, height * 0.98f, height * 1.02f);
        Assert.InRange(b.Center.X, 2.9f, 3.1f);
        Assert.NotNull(c.GetComponent<Rig>()!.RightHand);
        Assert.All(c.GetComponent<Rig>()!.BodyParts, p => Assert.NotNull(p.GetComponent<SkinnedMeshRenderer>()));
    }

    [Fact]
    public void Walking_swings_the_legs_and_dying_lays_the_body_down()
    {
        using var e = TestRuntimes.CreateEntered();
        var c = CharacterAnimations.Build("P", CharacterLooks.Human1);
        var rig = c.GetComponent<Rig>()!;
        var animator = c.GetComponent<Animator>()!;
        animator.SetFloat("bSpeed", 0.5f);
        // Lets the blend from standing to walking pass before the angles are gathered.
        e.Step(10);

        var angles = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            e.Step();
            angles.Add(RotationUtil.Angle(Quaternion.Identity, rig[Bone.LeftUpperLeg]!.LocalRotation));
        }
        // Angle has no sign, so a swing forward and one back look alike; the spread between
        // largest and smallest shows the motion.
        Assert.True(angles.Max() - angles.Min() > 20f, "the thigh swings back and forth");

        animator.SetBool("death", true);
        e.Step(120);
        var head = rig[Bone.Head]!.Position;
        Assert.True(head.Y < 0.4f, $"the head lies low ({head.Y})");
        // The body must lie on the ground, neither hovering nor sunk deep into it, so the lowest
        // point is checked as well as the head.
        Assert.InRange(BodyBounds(c).Min.Y, -0.15f, 0.1f);
    }

    [Fact]
    public void An_upper_body_layer_moves_the_arms_and_leaves_the_legs_to_the_base_layer()
    {
        using var e = TestRuntimes.CreateEntered();
        // Same look, same frames; the aiming flag is the only difference, so a difference in pose
        // comes from the upper-body layer.
        var idle = CharacterAnimations.Build("Idle", CharacterLooks.Human1);
        var aiming = CharacterAnimations.Build("Aiming", CharacterLooks.Human1);
        aiming.GetComponent<Animator>()!.SetBool("aiming", true);
        e.Step(60);

        Quaternion Local(SceneObject c, Bone b) => c.GetComponent<Rig>()![b]!.LocalRotation;
        Assert.True(RotationUtil.Angle(Local(idle, Bone.RightUpperArm), Local(aiming, Bone.RightUpperArm)) > 45f,
            "the aiming arm is raised");
        Assert.True(RotationUtil.Angle(Local(idle, Bone.LeftUpperLeg), Local(aiming, Bone.LeftUpperLeg)) < 0.5f,
            "the legs keep the base layer's pose");
        var hand = aiming.GetComponent<Rig>()!.RightHand!.Position;
        Assert.True(hand.Z > 0.3f && hand.Y > 1.1f, $"the gun hand is out in front at chest height ({hand})");
    }

    [Fact]
    public void A_copied_character_animates_on_its_own()
    {
        using var e = TestRuntimes.CreateEntered();
        var original = CharacterAnimations.Build("P", CharacterLooks.Zombie1);
        // Shifted only along X, so the hip heights of the two can be compared directly at the end.
        var copy = SceneObject.Instantiate(original, new Vector3(5, 0, 0));
        e.Step();

        // Set on the copy alone: if the two shared an animator or its parameters, the original
        // would crouch too.
        copy.GetComponent<Animator>()!.SetBool("crouching", true);
        e.Step(30);

        Assert.Equal("Locomotion", original.GetComponent<Animator>()!.GetCurrentStateName(0));
        Assert.Equal("Crouch", copy.GetComponent<Animator>()!.GetCurrentStateName(0));
        var copyHips = copy.GetComponent<Rig>()![Bone.Hips]!;
        // A rig that still pointed at the original's bones could pass the state checks above, so
        // its parentage is tested too.
        Assert.True(copyHips.IsChildOf(copy.Transform), "the copy's rig drives the copy's bones");
        Assert.True(copyHips.Position.Y < original.GetComponent<Rig>()![Bone.Hips]!.Position.Y - 0.2f);
    }

    [Fact]
    public void A_clip_made_from_a_motion_poses_the_rig()
    {
        using var e = TestRuntimes.CreateEntered();
        // Without an animator, the clip player is the only thing that poses the bones.
        var c = CharacterAnimations.Build("Goblin", CharacterLooks.Goblin, withAnimator: false);
        var player = c.AddComponent(new ClipPlayer { Clip = AnimationClip.FromMotion("run", CharacterMotions.Run()) });
        var thigh = c.GetComponent<Rig>()![Bone.RightUpperLeg]!;
        var seen = new HashSet<int>();

        for (var i = 0; i < 40; i++)
        {
            e.Step();
            // Sorts the angle into 5° steps, so 12° falls into 2. More than four different steps
            // mean a swing of over 15°, which jitter around one pose would not reach.
            seen.Add((int)(RotationUtil.Angle(Quaternion.Identity, thigh.LocalRotation) / 5f));
        }

        Assert.True(player.IsPlaying("run"));
        Assert.True(seen.Count > 4, "the leg moves through many angles");
    }
}
