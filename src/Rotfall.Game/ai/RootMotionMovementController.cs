/*
 * Turns movement requests into animator inputs and into motion of the transform. Changes announced
 * through PropertyChanged arrive in OnPropertyChanged: a target position becomes a direction, a
 * direction becomes a rotation, and a movement state becomes the animator's flags and a forward
 * speed. The physics step then moves the creature by the two speeds while the animator's "Moving"
 * flag is set, so that flag gates the motion as well as the animation.
 */
using System.Numerics;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Core;

namespace Rotfall.Game.AI;

/// <summary>
/// A mover driven by the animator's state: the behaviours' requests become the animator's inputs. Our procedural
/// motions carry no root motion, so the creature is moved by the state's forward speed in the physics step.
/// </summary>
public sealed class RootMotionMovementController : ActorMovementController
{
    /// <summary>Metres per second at a forward speed of 1 (a walk of 0.5 is 1.5 m/s).</summary>
    public float metresPerSecondAtFullSpeed = 3f;

    public Animator? anim;
    public float forwardSpeed;
    public float lateralSpeed;

    /// <summary>
    /// Keeps a repeated Start from adding the handler twice, which would handle each change twice.
    /// </summary>
    private bool _subscribed;

    public float ForwardSpeed
    {
        get => forwardSpeed;
        set
        {
            if (forwardSpeed == value) return;
            forwardSpeed = value;
            Notify(nameof(ForwardSpeed));
        }
    }

    public float LateralSpeed
    {
        get => lateralSpeed;
        set
        {
            if (lateralSpeed == value) return;
            lateralSpeed = value;
            Notify(nameof(LateralSpeed));
        }
    }

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        if (_subscribed) return;
        PropertyChanged += OnPropertyChanged;
        _subscribed = true;
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_subscribed) PropertyChanged -= OnPropertyChanged;
    }

    public override void OnPhysicsStep()
    {
        // Moves first, so the step's speed measurement sees this step's motion.
        if (canMove && anim != null && anim.GetBool("Moving"))
        {
            var dt = GameClock.FixedDeltaTime;
            // The speeds are relative to the creature's own axes: at 0.5 forward and a step of
            // 0.02 s it advances 0.5 * 3 * 0.02 = 0.03 m along its facing.
            var step = Transform.Forward * forwardSpeed + Transform.Right * lateralSpeed;
            Transform.Position += step * (metresPerSecondAtFullSpeed * dt);
        }
        base.OnPhysicsStep();
    }

    private void OnPropertyChanged(string property)
    {
        switch (property)
        {
            case nameof(TargetPosition):
                var here = Transform.Position;
                // A zero position means "no target", and a target at the creature's own position
                // has no direction. Both give a zero direction, which leads to StandStill.
                TargetDirection = targetPosition != Vector3.Zero && targetPosition != here ? targetPosition - here : Vector3.Zero;
                break;
            case nameof(TargetDirection):
                UpdateDirection();
                break;
            case nameof(CanMove):
                if (!canMove) StandStill();
                else UpdateDirection();
                break;
            case nameof(MovementState):
                Gait();
                break;
            case nameof(ForwardSpeed):
                anim?.SetFloat("Input Z", forwardSpeed);
                break;
            case nameof(LateralSpeed):
                anim?.SetFloat("Input X", lateralSpeed);
                break;
        }
    }

    private void Gait()
    {
        switch (movementState)
        {
            case MovementState.None:
                anim?.SetBool("Moving", false);
                anim?.SetBool("Running", false);
                // Set through the property, so the change is announced and reaches "Input Z".
                ForwardSpeed = 0f;
                break;
            case MovementState.Walking:
                anim?.SetBool("Moving", true);
                anim?.SetBool("Running", false);
                ForwardSpeed = 0.5f;
                break;
            case MovementState.Running:
                anim?.SetBool("Moving", true);
                anim?.SetBool("Running", true);
                ForwardSpeed = 0.9f;
                break;
            default:
                // An unlisted state leaves the flags and both speeds as they were.
                return;
        }
        LateralSpeed = 0f;
    }

    private void UpdateDirection()
    {
        if (targetDirection != Vector3.Zero)
        {
            // Flattened so the creature turns about the vertical and does not tilt towards a
            // higher or lower target. A purely vertical direction has nothing left to normalise,
            // so the old rotation stays.
            var flat = new Vector3(targetDirection.X, 0f, targetDirection.Z);
            if (flat.LengthSquared() > 1e-10f)
            {
                // Written to the field and not the property, so the handler is not entered again
                // from within itself.
                targetDirection = Vector3.Normalize(flat);
                Transform.Rotation = RotationUtil.LookRotation(targetDirection, VectorUtil.Up);
            }
            // StandStill zeroes the animator's inputs but not the speed fields, and the speed
            // setters ignore an unchanged value. The inputs are therefore sent again here when
            // movement resumes.
            anim?.SetFloat("Input X", lateralSpeed);
            anim?.SetFloat("Input Z", forwardSpeed);
            anim?.SetBool("Moving", true);
        }
        else StandStill();
    }

    private void StandStill()
    {
        anim?.SetFloat("Input X", 0f);
        anim?.SetFloat("Input Z", 0f);
        anim?.SetBool("Moving", false);
    }

    public override void ResetMovement()
    {
        base.ResetMovement();
        // A zero direction sent through the property makes the handler call StandStill, provided
        // the direction was not zero already.
        TargetDirection = Vector3.Zero;
    }
}
