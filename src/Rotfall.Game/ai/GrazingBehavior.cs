/*
 * ChangeSpell flips between standing and wandering, then schedules itself again for the length of
 * the new spell, so one delayed call keeps the cycle going. A looking sequence may run during a
 * still spell and is ended before the next one starts or when the behaviour exits.
 */
using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Game.AI;

/// <summary>Wanders and pauses in turn, looking about while still.</summary>
public sealed class GrazingBehavior : AIBehavior
{
    public RandomVarianceFloat timeMoving = new() { from = 2f, to = 5f };
    public RandomVarianceFloat timeStill = new() { from = 2f, to = 6f };
    public bool lookAround = true;
    public RandomVarianceFloat distancePerMovement = new() { from = 2f, to = 6f };
    public bool still;
    public DateTime startTime;
    public float timeInState;
    public Sequence? lookingCoroutine;

    public override void TransitionEnter()
    {
        base.TransitionEnter();
        Invoke(nameof(ChangeSpell), 0.1f);
    }

    public override void TransitionExit()
    {
        base.TransitionExit();
        StopLooking();
    }

    public void ChangeSpell()
    {
        // Flipped before use: still starts false, so the first spell is a pause.
        still = !still;
        if (still)
        {
            timeInState = timeStill.NextValue();
            StopLooking();
            var look = lookAround ? movementController?.LookAround(2f, timeInState) : null;
            if (look != null) lookingCoroutine = StartSequence(look);
        }
        else
        {
            // Must come before the new destination, because its ResetMovement sets the target back
            // to where the creature stands.
            StopLooking();
            timeInState = timeMoving.NextValue();
            var d = new Vector3(Rand.Range(-1f, 1f), 0f, Rand.Range(-1f, 1f));
            // With d (0.5, 0, -1) and a distance of 4, the target lies 2 along X and -4 along Z
            // from here.
            if (movementController != null) movementController.TargetPosition = Transform.Position + d * distancePerMovement.NextValue();
        }
        startTime = DateTime.UtcNow;
        Invoke(nameof(ChangeSpell), timeInState);
    }

    private void StopLooking()
    {
        if (lookingCoroutine == null) return;
        StopSequence(lookingCoroutine);
        lookingCoroutine = null;
        // A sequence stopped midway never reaches its own closing reset, so movement is given back
        // here.
        movementController?.ResetMovement();
    }
}
