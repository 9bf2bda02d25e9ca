/*
 * Assembles the character from the hips outwards, since each joint needs its parent's transform
 * first. The local functions Arm, Leg and Part share the runtime, mesh, materials and parts list
 * of Build, while Joint makes the bare pivots. Once the boxes exist, the joints are entered in the
 * Rig, the rest pose is captured, and the Animator is added last.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Platform.Animation;

/// <summary>
/// Builds a box character: a root at the feet facing +Z, a "Model" child scaled to the look's height, and under it a
/// rig of joints (Hips, Spine, Head, arms, legs) carrying boxes drawn by skinned mesh renderers. The root gets a
/// <see cref="Rig"/>, and an <see cref="Animator"/> running the controller when one is given.
/// </summary>
public static class CharacterBuilder
{
    /// <summary>
    /// The joint offsets and box sizes in Build are measured for this height, so changing it alone
    /// would rescale the characters.
    /// </summary>
    public const float BuiltHeight = 1.8f;

    public static SceneObject Build(string name, CharacterLook look, Transform? parent = null,
        AnimatorController? controller = null)
    {
        // A parented character joins its parent's runtime; the current one is used when there is
        // no parent.
        var rt = parent?.SceneObject.Runtime ?? Runtime.Current;
        var root = new SceneObject(rt, name);
        if (parent != null) root.Transform.SetParent(parent, false);
        var box = PrimitiveMeshes.Of(rt).Get(PrimitiveType.Box);
        // Part appends each box here, and the list is copied into the rig's BodyParts near the
        // end, so a box added after that copy would be missing from it.
        var parts = new List<SceneObject>();

        var skin = new Material("Skin", look.Skin) { Smoothness = 0.15f };
        var shirt = new Material("Shirt", look.Shirt) { Smoothness = 0.05f };
        var pants = new Material("Pants", look.Pants) { Smoothness = 0.05f };
        var shoes = new Material("Shoes", look.Shoes) { Smoothness = 0.3f };
        var hair = new Material("Hair", look.Hair) { Smoothness = 0.1f };
        var eyes = new Material("Eyes", look.Eyes)
        {
            Smoothness = 0.6f, EmissionColor = look.Ragged ? look.Eyes : Color.Black,
        };
        var wound = new Material("Wound", new Color(0.42f, 0.05f, 0.04f)) { Smoothness = 0.5f };

        var model = Joint(rt, "Model", root.Transform, Vector3.Zero);
        // Bulk widens x and z but leaves the height alone: height 2.16 with bulk 1.5 gives a scale
        // of (1.8, 1.2, 1.8). Scaling this child leaves the root's own scale untouched.
        model.LocalScale = new Vector3(look.Height / BuiltHeight * look.Bulk, look.Height / BuiltHeight, look.Height / BuiltHeight * look.Bulk);

        // This height puts the soles on the ground: 0.95 - 0.06 to the leg joint, - 0.44 to the
        // knee, - 0.415 to the foot's centre and - 0.035 to its underside makes 0. Change a leg
        // length and this must change too.
        var hips = Joint(rt, "Hips", model, new Vector3(0, 0.95f, 0));
        Part("Pelvis", hips, new Vector3(0, 0, 0), new Vector3(0.34f, 0.18f, 0.21f), pants);

        var spine = Joint(rt, "Spine", hips, new Vector3(0, 0.07f, 0));
        Part("Torso", spine, new Vector3(0, 0.26f, 0), new Vector3(0.40f, 0.50f, 0.22f), shirt);
        if (look.Ragged)
        {
            // The torso's front face is at z 0.11, and this box spans 0.107 to 0.117, so it shows
            // in front of the shirt instead of being buried in it.
            Part("Wound", spine, new Vector3(0.07f, 0.3f, 0.112f), new Vector3(0.13f, 0.11f, 0.01f), wound, casts: false);
            Part("Tear", spine, new Vector3(-0.1f, 0.12f, 0.112f), new Vector3(0.12f, 0.08f, 0.01f), skin, casts: false);
        }

        var head = Joint(rt, "Head", spine, new Vector3(0, 0.5f, 0));
        Part("Neck", head, new Vector3(0, 0.02f, 0), new Vector3(0.1f, 0.07f, 0.1f), skin);
        Part("HeadBox", head, new Vector3(0, 0.15f, 0.01f), new Vector3(0.22f, 0.24f, 0.23f), skin);
        // The face is at z 0.125 (0.01 plus half of 0.23); eyes and mouth are centred just beyond
        // it so that they stick out.
        Part("LeftEye", head, new Vector3(-0.05f, 0.17f, 0.126f), new Vector3(0.045f, 0.035f, 0.02f), eyes, casts: false);
        Part("RightEye", head, new Vector3(0.05f, 0.17f, 0.126f), new Vector3(0.045f, 0.035f, 0.02f), eyes, casts: false);
        Part("Mouth", head, new Vector3(0, 0.08f, 0.126f), new Vector3(0.08f, 0.015f, 0.01f), look.Ragged ? wound : hair, casts: false);
        if (look.HasHair)
        {
            Part("HairTop", head, new Vector3(0, 0.265f, 0), new Vector3(0.235f, 0.05f, 0.245f), hair);
            Part("HairBack", head, new Vector3(0, 0.2f, -0.11f), new Vector3(0.235f, 0.13f, 0.04f), hair);
        }

        // The sign mirrors the side's x offset: left is -X on a character facing +Z. When ragged,
        // the left upper arm takes the skin material and the right keeps its sleeve.
        var (leftUpperArm, leftLowerArm, leftHand) = Arm("Left", -1f, look.Ragged);
        var (rightUpperArm, rightLowerArm, rightHand) = Arm("Right", 1f, false);
        var (leftUpperLeg, leftLowerLeg) = Leg("Left", -1f);
        var (rightUpperLeg, rightLowerLeg) = Leg("Right", 1f);

        var rig = root.AddComponent(new Rig());
        rig[Bone.Hips] = hips;
        rig[Bone.Spine] = spine;
        rig[Bone.Head] = head;
        rig[Bone.LeftUpperArm] = leftUpperArm;
        rig[Bone.LeftLowerArm] = leftLowerArm;
        rig[Bone.RightUpperArm] = rightUpperArm;
        rig[Bone.RightLowerArm] = rightLowerArm;
        rig[Bone.LeftUpperLeg] = leftUpperLeg;
        rig[Bone.LeftLowerLeg] = leftLowerLeg;
        rig[Bone.RightUpperLeg] = rightUpperLeg;
        rig[Bone.RightLowerLeg] = rightLowerLeg;
        rig.LeftHand = leftHand;
        rig.RightHand = rightHand;
        rig.BodyParts = parts.ToArray();
        // Must follow the bone assignments, because setting a bone marks the rest pose as not
        // captured. It also comes before the Animator is added, so the rest pose is the one built
        // here.
        rig.CaptureRest();

        if (controller != null) root.AddComponent(new Animator { Controller = controller, Rig = rig });
        return root;

        (Transform Upper, Transform Lower, Transform Hand) Arm(string side, float sign, bool bareUpper)
        {
            // Arms hang from the spine and so turn with the torso; legs hang from the hips and do
            // not follow the spine.
            var upper = Joint(rt, side + "UpperArm", spine, new Vector3(0.27f * sign, 0.48f, 0));
            Part(side + "Sleeve", upper, new Vector3(0, -0.14f, 0), new Vector3(0.11f, 0.3f, 0.12f), bareUpper ? skin : shirt);
            // The elbow sits at the sleeve's lower end (-0.14 - 0.15 = -0.29), so the forearm
            // bends where the boxes meet.
            var lower = Joint(rt, side + "LowerArm", upper, new Vector3(0, -0.29f, 0));
            Part(side + "Forearm", lower, new Vector3(0, -0.13f, 0), new Vector3(0.1f, 0.26f, 0.11f), skin);
            var hand = Joint(rt, side + "Hand", lower, new Vector3(0, -0.28f, 0.01f));
            Part(side + "HandBox", hand, new Vector3(0, -0.02f, 0), new Vector3(0.09f, 0.1f, 0.09f), skin);
            return (upper, lower, hand);
        }

        (Transform Upper, Transform Lower) Leg(string side, float sign)
        {
            var upper = Joint(rt, side + "UpperLeg", hips, new Vector3(0.1f * sign, -0.06f, 0));
            Part(side + "Thigh", upper, new Vector3(0, -0.22f, 0), new Vector3(0.15f, 0.44f, 0.16f), pants);
            var lower = Joint(rt, side + "LowerLeg", upper, new Vector3(0, -0.44f, 0));
            Part(side + "Shin", lower, new Vector3(0, -0.195f, 0), new Vector3(0.13f, 0.39f, 0.14f), pants);
            // The foot's top (-0.38) overlaps the shin's end (-0.39) to leave no gap, and the z
            // offset pushes the toes forwards.
            Part(side + "Foot", lower, new Vector3(0, -0.415f, 0.045f), new Vector3(0.13f, 0.07f, 0.25f), shoes);
            return (upper, lower);
        }

        // Details lying on the face or the chest (eyes, mouth, wounds) cast no shadow: theirs falls inside the one
        // of the part they sit on, and each caster costs the shadow pass as much as a limb.
        void Part(string partName, Transform bone, Vector3 position, Vector3 size, Material material, bool casts = true)
        {
            // The box size goes on an object of its own rather than on the joint, because a scaled
            // joint would stretch the joints and boxes below it.
            var o = new SceneObject(rt, partName);
            o.Transform.SetParent(bone, false);
            o.Transform.LocalPosition = position;
            o.Transform.LocalScale = size;
            o.AddComponent(new SkinnedMeshRenderer { SharedMesh = box, SharedMaterial = material, RootBone = bone, CastShadows = casts });
            parts.Add(o);
        }
    }

    private static Transform Joint(Runtime rt, string name, Transform parent, Vector3 position)
    {
        // Parenting with false and then setting the local position makes the offset count in the
        // parent's space, wherever the parent stands.
        var o = new SceneObject(rt, name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        return o.Transform;
    }
}
