/*
 * Cycles a character through a fixed pose table, looping back to the start after the last entry.
 * Start and the countdown in Update both call Next, which resets the animator parameters and
 * applies those of the new pose. Update then adds repeated effects for the Fire and Hit poses.
 * Pose names link the table to the switches, so a renamed pose must be changed in each place.
 */
using System.Numerics;
using Rotfall.Game.Content.Effects;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Gallery;

/// <summary>
/// Takes a character through every stock pose in turn by setting its animator's parameters, firing muzzle flashes
/// while it shoots. <see cref="CurrentPose"/> names the pose on show.
/// </summary>
public sealed class GalleryPoseShow : Component
{
    /// <summary>
    /// Next clears these before a pose sets its own; a flag used there but missing here would stay
    /// on through the following poses.
    /// </summary>
    private static readonly string[] Flags =
        { "crouching", "aiming", "attack", "reload", "knife_Attack", "zombie_Attack", "throw", "climbing", "death" };

    private static readonly (string Name, float Seconds)[] Poses =
    {
        ("Idle", 2.5f), ("Walk", 2.5f), ("Run", 2.5f), ("Crouch", 2.2f), ("Crouch walk", 2.2f), ("Aim", 2f),
        ("Fire", 2.2f), ("Reload", 2.4f), ("Knife stab", 2.2f), ("Zombie attack", 2.4f), ("Jump", 1.6f), ("Hit", 2f),
        ("Throw", 2f), ("Climb", 2.6f), ("Death", 3f),
    };

    /// <summary>
    /// Starting at -1 lets the first Next land on entry 0, and CurrentPose is empty until then.
    /// </summary>
    private int _index = -1;
    private float _left;
    private float _shotClock;
    private float _hitClock;

    /// <summary>The gun shown in the hand (hidden for poses without it) and its muzzle point.</summary>
    public SceneObject? Weapon { get; set; }
    public Transform? Muzzle { get; set; }

    public string CurrentPose => _index >= 0 ? Poses[_index].Name : "";

    /// <summary>
    /// Builds a new array on each read, so callers that need it often should keep the result.
    /// </summary>
    public static IReadOnlyList<string> PoseNames => Poses.Select(p => p.Name).ToArray();

    protected override void Start() => Next();

    protected override void Update()
    {
        var dt = Runtime.Clock.DeltaTime;
        _left -= dt;
        if (_left <= 0) Next();
        var animator = GetComponent<Animator>();
        if (animator == null) return;
        switch (CurrentPose)
        {
            case "Fire":
                _shotClock -= dt;
                // Next zeroes the clock, so the first flash comes as soon as the pose begins, then
                // about one per 0.14 seconds.
                if (_shotClock <= 0 && Muzzle != null)
                {
                    _shotClock = 0.14f;
                    ParticlePresets.MuzzleFlash(Muzzle.Position, Muzzle.Rotation);
                }
                break;
            case "Hit":
                _hitClock -= dt;
                if (_hitClock <= 0)
                {
                    _hitClock = 0.6f;
                    // The trigger is fired again at each expiry; in the 2 second pose that is
                    // around 0, 0.6, 1.2 and 1.8 seconds.
                    animator.SetTrigger("Damaged");
                    var chest = Transform.Position + new Vector3(0, 1.3f, 0) + Transform.Forward * 0.15f;
                    ParticlePresets.Blood(chest, Transform.Rotation);
                }
                break;
        }
    }

    private void Next()
    {
        // The remainder wraps the index: with 15 poses, 14 is followed by 0.
        _index = (_index + 1) % Poses.Length;
        _left = Poses[_index].Seconds;
        _shotClock = 0;
        _hitClock = 0;
        var a = GetComponent<Animator>();
        // Without an animator the pose name and timer still advance, but the weapon's visibility
        // is left as it was.
        if (a == null) return;
        foreach (var f in Flags) a.SetBool(f, false);
        a.SetFloat("bSpeed", 0f);
        var armed = true;
        // Idle and Hit have no case: the cleared flags and zero speed are their whole setup, and
        // Hit gets its trigger from Update.
        switch (CurrentPose)
        {
            case "Walk": a.SetFloat("bSpeed", 0.5f); break;
            case "Run": a.SetFloat("bSpeed", 1f); break;
            case "Crouch": a.SetBool("crouching", true); break;
            case "Crouch walk": a.SetBool("crouching", true); a.SetFloat("bSpeed", 0.5f); break;
            case "Aim": a.SetBool("aiming", true); break;
            case "Fire": a.SetBool("aiming", true); a.SetBool("attack", true); break;
            case "Reload": a.SetBool("reload", true); break;
            case "Knife stab": a.SetBool("knife_Attack", true); armed = false; break;
            case "Zombie attack": a.SetBool("zombie_Attack", true); armed = false; break;
            // Jump is played directly as a state, so it has no entry in Flags to clear.
            case "Jump": a.Play("Jump"); break;
            case "Throw": a.SetBool("throw", true); armed = false; break;
            case "Climb": a.SetBool("climbing", true); armed = false; break;
            case "Death": a.SetBool("death", true); armed = false; break;
        }
        Weapon?.SetActive(armed);
    }
}
