/*
 * Builds procedural motions, each a name, a length, a loop flag and a callback that turns the
 * phase t, running from 0 to 1, into bone angles on a pose. Cyclic motions are driven by Sin and
 * Cos, which match at both ends of the phase, while staged ones add up Span ramps. Gait, Crouch,
 * AimPose and ZombieArms hold poses that several motions share. These helpers assign bones
 * outright, so a motion must call them first and only then add to or replace what they wrote.
 */
using System.Numerics;
using Rotfall.Platform.Animation;

namespace Rotfall.Game.Content.Characters;

/// <summary>
/// The stock poses of the box characters, as motions. Angles in degrees from the rest pose (standing straight,
/// arms down); for a limb hanging down a negative pitch swings it forwards, and knees bend with a positive pitch.
/// </summary>
public static class CharacterMotions
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// One unit of phase is a full wave, and the offset is a fraction of a cycle: 0.25 turns this
    /// sine into a cosine.
    /// </summary>
    private static float Sin(float phase, float offset = 0f) => MathF.Sin(Tau * (phase + offset));
    private static float Cos(float phase, float offset = 0f) => MathF.Cos(Tau * (phase + offset));
    /// <summary>
    /// Keeps the positive half of a wave and flattens the rest to zero, so a joint bends for half
    /// the cycle only.
    /// </summary>
    private static float Pos(float v) => v > 0 ? v : 0;

    /// <summary>
    /// Smoothstep: flat at both ends, so chained ramps meet without a jerk. It expects 0 to 1,
    /// which Span ensures; 0.25 gives about 0.16 and 0.5 gives 0.5.
    /// </summary>
    private static float Ease(float t) => t * t * (3f - 2f * t);

    /// <summary>0 → 1 over [a, b] of the phase, eased.</summary>
    private static float Span(float phase, float a, float b) => phase <= a ? 0f : phase >= b ? 1f : Ease((phase - a) / (b - a));

    public static Motion Idle() => new ProceduralMotion("Idle", 3.2f, true, (t, _, p) =>
    {
        var breath = Sin(t);
        p[Bone.Spine] = new Vector3(2f + 1.5f * breath, 0, 0);
        // The head pitches against the spine to offset part of the breath, and its slow turn runs
        // 0.3 of a cycle ahead so the two don't peak together.
        p[Bone.Head] = new Vector3(-1f * breath, 2f * Sin(t, 0.3f), 0);
        p[Bone.LeftUpperArm] = new Vector3(2f, 0, -4f - 2f * breath);
        p[Bone.RightUpperArm] = new Vector3(2f, 0, 4f + 2f * breath);
        p[Bone.LeftLowerArm] = new Vector3(-8f, 0, 0);
        p[Bone.RightLowerArm] = new Vector3(-8f, 0, 0);
        p.HipsOffset = new Vector3(0, 0.004f * breath, 0);
    });

    public static Motion Walk() => new ProceduralMotion("Walk", 1.0f, true, (t, _, p) => Gait(t, p, 28f, 42f, 22f, -15f, 3f, 0.03f));

    public static Motion Run() => new ProceduralMotion("Run", 0.68f, true, (t, _, p) =>
    {
        Gait(t, p, 48f, 85f, 42f, -75f, 12f, 0.06f);
        // Gait leaves the head alone; this tips it back against the 12 degree lean.
        p[Bone.Head] = new Vector3(-8f, 0, 0);
    });

    // One stride: legs swing opposite, the knee of the swinging leg bends, arms swing against the legs.
    private static void Gait(float t, Pose p, float stride, float knee, float arm, float elbow, float lean, float bob)
    {
        // s places the legs and c, its rate of change, tells which one is moving forwards. With
        // Walk's numbers, at t = 0.25 the left thigh is at -28 (forwards) and the right at 28; at
        // t = 0 the thighs pass each other and the left knee is bent to 47.
        var s = Sin(t);
        var c = Cos(t);
        p[Bone.LeftUpperLeg] = new Vector3(-stride * s, 0, 0);
        p[Bone.RightUpperLeg] = new Vector3(stride * s, 0, 0);
        // c is positive just while the left leg travels forwards, so that knee lifts the foot
        // through; the constant 5 keeps the planted leg from locking straight.
        p[Bone.LeftLowerLeg] = new Vector3(5f + knee * Pos(c), 0, 0);
        p[Bone.RightLowerLeg] = new Vector3(5f + knee * Pos(-c), 0, 0);
        p[Bone.LeftUpperArm] = new Vector3(arm * s, 0, -5f);
        p[Bone.RightUpperArm] = new Vector3(-arm * s, 0, 5f);
        // The extra 10 degrees of elbow bend come in while this arm is in front, which is when s
        // is negative.
        p[Bone.LeftLowerArm] = new Vector3(elbow - 10f * Pos(-s), 0, 0);
        p[Bone.RightLowerArm] = new Vector3(elbow - 10f * Pos(s), 0, 0);
        // The hips turn with the stride and the spine turns the other way, so the chest doesn't
        // swing round with the legs.
        p[Bone.Hips] = new Vector3(0, 5f * s, 0);
        p[Bone.Spine] = new Vector3(lean, -7f * s, 0);
        // The absolute value gives two dips per cycle, one at each full stride, where spread legs
        // reach less far down.
        p.HipsOffset = new Vector3(0, -bob * MathF.Abs(s), 0);
    }

    public static Motion CrouchIdle() => new ProceduralMotion("CrouchIdle", 3f, true, (t, _, p) => Crouch(p, 0f, Sin(t)));

    public static Motion CrouchWalk() => new ProceduralMotion("CrouchWalk", 1.1f, true, (t, _, p) =>
    {
        // Must come first: the lines below add to the crouched angles that this call assigns.
        Crouch(p, 1f, 0f);
        var s = Sin(t);
        var c = Cos(t);
        p[Bone.LeftUpperLeg] += new Vector3(-16f * s, 0, 0);
        p[Bone.RightUpperLeg] += new Vector3(16f * s, 0, 0);
        // Unlike in Gait, the knee opens while its leg moves back: the left one goes from 118 to
        // 108 degrees when c is -1.
        p[Bone.LeftLowerLeg] += new Vector3(-10f * Pos(-c), 0, 0);
        p[Bone.RightLowerLeg] += new Vector3(-10f * Pos(c), 0, 0);
        p.HipsOffset += new Vector3(0, -0.015f * MathF.Abs(s), 0);
    });

    private static void Crouch(Pose p, float moving, float breath)
    {
        p[Bone.LeftUpperLeg] = new Vector3(-78f, 0, -4f);
        p[Bone.RightUpperLeg] = new Vector3(-72f, 0, 4f);
        p[Bone.LeftLowerLeg] = new Vector3(118f, 0, 0);
        p[Bone.RightLowerLeg] = new Vector3(112f, 0, 0);
        // Moving adds 6 degrees of lean; callers pass breath as -1 to 1, or 0 while walking.
        p[Bone.Spine] = new Vector3(22f + 1f * breath + 6f * moving, 0, 0);
        p[Bone.Head] = new Vector3(-14f, 0, 0);
        p[Bone.LeftUpperArm] = new Vector3(-22f, 0, -6f);
        p[Bone.RightUpperArm] = new Vector3(-22f, 0, 6f);
        p[Bone.LeftLowerArm] = new Vector3(-35f, 0, 0);
        p[Bone.RightLowerArm] = new Vector3(-35f, 0, 0);
        // Folded legs are shorter, so the hips come down with them. Change this together with the
        // thigh and knee angles, or the feet leave the floor.
        p.HipsOffset = new Vector3(0, -0.43f, -0.04f);
    }

    /// <summary>Both arms raised to hold a gun at the shoulder (upper-body layers).</summary>
    public static Motion Aim() => new ProceduralMotion("Aim", 2f, true, (t, _, p) => AimPose(p, 0.5f * Sin(t)));

    /// <summary>
    /// Shared by Aim and Fire so that a shot kicks from the same hold; sway is in degrees and moves
    /// both upper arms together.
    /// </summary>
    private static void AimPose(Pose p, float sway)
    {
        p[Bone.RightUpperArm] = new Vector3(-78f + sway, 0, -12f);
        p[Bone.RightLowerArm] = new Vector3(-22f, 0, 0);
        p[Bone.LeftUpperArm] = new Vector3(-84f + sway, 0, 26f);
        p[Bone.LeftLowerArm] = new Vector3(-38f, 0, 0);
        p[Bone.Spine] = new Vector3(4f, 0, 0);
        p[Bone.Head] = new Vector3(2f, 0, 0);
    }

    /// <summary>One shot's kick while aiming; loops while firing continues.</summary>
    public static Motion Fire() => new ProceduralMotion("Fire", 0.16f, true, (t, _, p) =>
    {
        AimPose(p, 0f);
        // Strongest at the first instant, then fading: 1 at t = 0, 0.25 at half way, 0 at the end.
        // The jump back to 1 on looping is the next shot's kick.
        var kick = (1f - t) * (1f - t);
        p[Bone.RightUpperArm] += new Vector3(10f * kick, 0, 0);
        p[Bone.LeftUpperArm] += new Vector3(10f * kick, 0, 0);
        p[Bone.RightLowerArm] += new Vector3(6f * kick, 0, 0);
        p[Bone.Spine] += new Vector3(-4f * kick, 0, 0);
        p[Bone.Head] += new Vector3(-3f * kick, 0, 0);
    });

    public static Motion Reload() => new ProceduralMotion("Reload", 1.6f, true, (t, _, p) =>
    {
        // Goes up to 1 by 0.35, holds until 0.5 and is back at 0 by 0.8, so the loop joins
        // cleanly. The left upper arm follows it from -70 to -10 and back.
        var down = Span(t, 0.05f, 0.35f) - Span(t, 0.5f, 0.8f);
        p[Bone.RightUpperArm] = new Vector3(-55f, 0, -10f);
        p[Bone.RightLowerArm] = new Vector3(-45f, 0, 0);
        p[Bone.LeftUpperArm] = new Vector3(-70f + 60f * down, 0, 25f - 15f * down);
        p[Bone.LeftLowerArm] = new Vector3(-50f + 30f * down, 0, 0);
        p[Bone.Spine] = new Vector3(8f, 0, 0);
        p[Bone.Head] = new Vector3(18f + 8f * down, 0, 0);
    });

    public static Motion KnifeStab() => new ProceduralMotion("KnifeStab", 0.55f, false, (t, _, p) =>
    {
        // Three ramps in turn, with a short hold between 0.55 and 0.7. Each ramp stays at 1 once
        // done, so later terms have to undo earlier ones.
        var up = Span(t, 0f, 0.35f);
        var stab = Span(t, 0.35f, 0.55f);
        var back = Span(t, 0.7f, 1f);
        // Pitch runs -40, -145 when raised, -70 when stabbed, then -40 again; the three weights
        // sum to zero so that a repeated stab starts where the last ended.
        p[Bone.RightUpperArm] = new Vector3(-40f - 105f * up + 75f * stab + 30f * back, 0, -10f);
        p[Bone.RightLowerArm] = new Vector3(-90f * up + 85f * stab - 20f * back, 0, 0);
        p[Bone.LeftUpperArm] = new Vector3(-30f, 0, 15f);
        p[Bone.LeftLowerArm] = new Vector3(-40f, 0, 0);
        p[Bone.Spine] = new Vector3(-6f * up + 20f * stab - 14f * back, 10f * up - 15f * stab, 0);
    });

    public static Motion ZombieAttack() => new ProceduralMotion("ZombieAttack", 0.9f, false, (t, _, p) =>
    {
        var raise = Span(t, 0f, 0.4f);
        var slam = Span(t, 0.4f, 0.6f);
        var settle = Span(t, 0.7f, 1f);
        // Runs -80, -175 at the top, -60 after the slam and back to -80. The motion doesn't loop
        // by itself; the controllers restart it while their attack flag is up.
        var arm = -80f - 95f * raise + 115f * slam - 20f * settle;
        p[Bone.LeftUpperArm] = new Vector3(arm, 0, 10f);
        p[Bone.RightUpperArm] = new Vector3(arm, 0, -10f);
        p[Bone.LeftLowerArm] = new Vector3(-20f * raise + 10f * slam, 0, 0);
        p[Bone.RightLowerArm] = new Vector3(-20f * raise + 10f * slam, 0, 0);
        p[Bone.Spine] = new Vector3(10f - 18f * raise + 38f * slam - 20f * settle, 0, 0);
        p[Bone.Head] = new Vector3(-10f * raise + 10f * slam, 0, 0);
    });

    public static Motion ZombieIdle() => new ProceduralMotion("ZombieIdle", 2.6f, true, (t, _, p) =>
    {
        var s = Sin(t);
        ZombieArms(p, s);
        // The turn is a quarter cycle ahead of the lean, so the torso sways round in a loop
        // instead of rocking along one line.
        p[Bone.Spine] = new Vector3(12f + 2f * s, 4f * Sin(t, 0.25f), 3f);
        p[Bone.Head] = new Vector3(8f, 6f * s, 14f);
        p[Bone.LeftUpperLeg] = new Vector3(-4f, 0, -3f);
        p[Bone.RightUpperLeg] = new Vector3(3f, 0, 3f);
        p[Bone.LeftLowerLeg] = new Vector3(10f, 0, 0);
        p[Bone.RightLowerLeg] = new Vector3(6f, 0, 0);
        p.HipsOffset = new Vector3(0, -0.03f + 0.006f * s, 0);
    });

    public static Motion ZombieWalk() => new ProceduralMotion("ZombieWalk", 1.35f, true, (t, _, p) =>
    {
        // Arm and elbow are passed as 0 because ZombieArms overwrites all four arm bones
        // afterwards.
        Gait(t, p, 20f, 30f, 0f, 0f, 14f, 0.04f);
        // A stiff right knee gives the shuffle its limp.
        p[Bone.RightLowerLeg] = new Vector3(6f + 8f * Pos(-Cos(t)), 0, 0);
        ZombieArms(p, Sin(t));
        p[Bone.Head] = new Vector3(8f, 5f * Sin(t), 14f);
        // Added, not assigned, to keep the lean and counter-turn that Gait put on the spine.
        p[Bone.Spine] += new Vector3(0, 0, 4f * Sin(t));
    });

    public static Motion ZombieRun() => new ProceduralMotion("ZombieRun", 0.75f, true, (t, _, p) =>
    {
        Gait(t, p, 40f, 70f, 0f, 0f, 20f, 0.05f);
        // Doubled sway swings each arm 10 degrees either way instead of 5.
        ZombieArms(p, Sin(t) * 2f);
        p[Bone.Head] = new Vector3(12f, 4f * Sin(t), 10f);
    });

    private static void ZombieArms(Pose p, float sway)
    {
        // The arms rest at different heights and take sway with opposite signs, so they never move
        // as a matched pair.
        p[Bone.LeftUpperArm] = new Vector3(-82f + 5f * sway, 0, 6f);
        p[Bone.RightUpperArm] = new Vector3(-76f - 5f * sway, 0, -6f);
        p[Bone.LeftLowerArm] = new Vector3(-10f, 0, 0);
        p[Bone.RightLowerArm] = new Vector3(-16f, 0, 0);
    }

    public static Motion Climb() => new ProceduralMotion("Climb", 1.0f, true, (t, _, p) =>
    {
        // One wave drives opposite limbs together: at s = 1 the right arm reaches up to -175 while
        // the left thigh lifts to -75, and at s = -1 the sides swap.
        var s = Sin(t);
        p[Bone.LeftUpperArm] = new Vector3(-150f + 25f * s, 0, 8f);
        p[Bone.RightUpperArm] = new Vector3(-150f - 25f * s, 0, -8f);
        p[Bone.LeftLowerArm] = new Vector3(-25f - 15f * Pos(s), 0, 0);
        p[Bone.RightLowerArm] = new Vector3(-25f - 15f * Pos(-s), 0, 0);
        p[Bone.LeftUpperLeg] = new Vector3(-45f - 30f * s, 0, -4f);
        p[Bone.RightUpperLeg] = new Vector3(-45f + 30f * s, 0, 4f);
        p[Bone.LeftLowerLeg] = new Vector3(75f + 20f * s, 0, 0);
        p[Bone.RightLowerLeg] = new Vector3(75f - 20f * s, 0, 0);
        p[Bone.Spine] = new Vector3(4f, 0, 0);
        p[Bone.Head] = new Vector3(-20f, 0, 0);
        p.HipsOffset = new Vector3(0, -0.12f + 0.03f * MathF.Abs(s), 0);
    });

    public static Motion Jump() => new ProceduralMotion("Jump", 0.8f, false, (t, _, p) =>
    {
        // Half a sine wave: 0 at both ends and 1 in the middle, so the limbs tuck and return to
        // rest before the controller goes back to locomotion. HipsOffset isn't touched, so this
        // adds no height.
        var w = MathF.Sin(MathF.PI * t);
        p[Bone.LeftUpperLeg] = new Vector3(-50f * w, 0, 0);
        p[Bone.RightUpperLeg] = new Vector3(-35f * w, 0, 0);
        p[Bone.LeftLowerLeg] = new Vector3(85f * w, 0, 0);
        p[Bone.RightLowerLeg] = new Vector3(60f * w, 0, 0);
        p[Bone.LeftUpperArm] = new Vector3(-35f * w, 0, -40f * w);
        p[Bone.RightUpperArm] = new Vector3(-35f * w, 0, 40f * w);
        p[Bone.Spine] = new Vector3(8f * w, 0, 0);
    });

    public static Motion DeathFall() => new ProceduralMotion("DeathFall", 1.3f, false, (t, _, p) =>
    {
        // Squaring makes the fall speed up like a real drop: 0.25 at half the time, 1 at t = 0.65,
        // then held so the body stays down.
        var fall = t < 0.65f ? (t / 0.65f) * (t / 0.65f) : 1f;
        // A small lift after landing, peaking at 0.04 when t = 0.75 and gone by 0.85; the clamp
        // stops the wave from running on.
        var bounce = t < 0.65f ? 0f : MathF.Sin(MathF.PI * Math.Clamp((t - 0.65f) / 0.2f, 0f, 1f)) * 0.04f;
        // Peaks when fall is 0.5 and returns to 0, so the knees give way on the way down and only
        // the fall terms shape the final pose.
        var buckle = MathF.Sin(MathF.PI * fall);
        p[Bone.Hips] = new Vector3(-88f * fall, 0, 6f * fall);
        p.HipsOffset = new Vector3(0, -0.83f * fall + bounce, -0.15f * fall);
        p[Bone.LeftUpperLeg] = new Vector3(-25f * buckle - 4f * fall, 0, -8f * fall);
        p[Bone.RightUpperLeg] = new Vector3(-10f * buckle - 12f * fall, 0, 6f * fall);
        p[Bone.LeftLowerLeg] = new Vector3(50f * buckle + 6f * fall, 0, 0);
        p[Bone.RightLowerLeg] = new Vector3(30f * buckle + 14f * fall, 0, 0);
        p[Bone.LeftUpperArm] = new Vector3(-40f * fall, 0, -70f * fall);
        p[Bone.RightUpperArm] = new Vector3(-20f * fall, 0, 85f * fall);
        p[Bone.LeftLowerArm] = new Vector3(-30f * buckle, 0, 0);
        p[Bone.RightLowerArm] = new Vector3(-15f * fall, 0, 0);
        p[Bone.Spine] = new Vector3(-12f * buckle, 0, 0);
        p[Bone.Head] = new Vector3(-20f * buckle - 5f * fall, 25f * fall, 0);
    });

    /// <summary>A flinch when hit (upper body).</summary>
    public static Motion Hit() => new ProceduralMotion("Hit", 0.35f, false, (t, _, p) =>
    {
        // Begins and ends at zero, which matters because the Hit layer is additive: these angles
        // are offsets on top of the pose below, and zero leaves it unchanged.
        var w = MathF.Sin(MathF.PI * t);
        p[Bone.Spine] = new Vector3(-12f * w, 0, 4f * w);
        p[Bone.Head] = new Vector3(-16f * w, 0, 0);
        p[Bone.LeftUpperArm] = new Vector3(10f * w, 0, -10f * w);
        p[Bone.RightUpperArm] = new Vector3(10f * w, 0, 10f * w);
    });

    public static Motion Throw() => new ProceduralMotion("Throw", 1.0f, false, (t, _, p) =>
    {
        var wind = Span(t, 0f, 0.45f);
        var release = Span(t, 0.45f, 0.62f);
        var rest = Span(t, 0.75f, 1f);
        // Pitch goes from -30 to -175 at the end of the wind-up, whips to -65 by 0.62, then eases
        // to -25 from 0.75 on.
        p[Bone.RightUpperArm] = new Vector3(-30f - 145f * wind + 110f * release + 40f * rest, 0, 10f * wind);
        p[Bone.RightLowerArm] = new Vector3(-100f * wind + 90f * release, 0, 0);
        // The left arm stays out in front through the throw and drops only in the last quarter.
        p[Bone.LeftUpperArm] = new Vector3(-60f * (1f - rest), 0, 10f);
        p[Bone.Spine] = new Vector3(-10f * wind + 28f * release - 18f * rest, 20f * wind - 30f * release, 0);
    });
}
