/*
 * Keeps one of two behaviours enabled and polls the sensors on a timer to decide when to change
 * over. Each state cancels the other's poll before starting its own, so one check runs at a time:
 * CheckTriggersActivated in the normal state, CheckTriggersInactive in the triggered one. The
 * minimum stay in a state is simply the delay before its first check.
 */
using Rotfall.Platform.Core;

namespace Rotfall.Game.AI;

/// <summary>Switches a creature between its normal behaviour and its triggered one by polling its sensors.</summary>
public sealed class SensorTriggeredBehaviorManager : Component
{
    public Sensor[] sensors = Array.Empty<Sensor>();
    public bool inTriggeredState;
    public AIBehavior? normalBehavior;
    public AIBehavior? triggeredBehavior;
    public bool canRevertFromTriggered = true;
    public float minSecondsInNormalState = 3f;
    public float minSecondsInTriggeredState = 3f;
    public float checkTriggersActivatedInterval = 0.5f;
    public float checkTriggersInactiveInterval = 2f;

    public bool InTriggeredState => inTriggeredState;

    protected override void Start()
    {
        sensors = GetComponentsInChildren<Sensor>(true);
        if (triggeredBehavior == null) Log.Error("triggered behavior not attached");
        EnterNormalState();
    }

    public void EnterNormalState()
    {
        inTriggeredState = false;
        CancelInvoke(nameof(CheckTriggersInactive));
        if (triggeredBehavior != null) triggeredBehavior.Enabled = false;
        if (normalBehavior != null) normalBehavior.Enabled = true;
        // With the defaults the first check comes after 3 s and then every 0.5 s, so a sensor that
        // fires right after the change waits for that first check.
        InvokeRepeating(nameof(CheckTriggersActivated), minSecondsInNormalState, checkTriggersActivatedInterval);
    }

    public void EnterTriggeredState()
    {
        inTriggeredState = true;
        CancelInvoke(nameof(CheckTriggersActivated));
        if (normalBehavior != null) normalBehavior.Enabled = false;
        if (triggeredBehavior != null) triggeredBehavior.Enabled = true;
        // Without this poll nothing here ends the triggered state; it lasts until EnterNormalState
        // is called from elsewhere.
        if (canRevertFromTriggered)
            InvokeRepeating(nameof(CheckTriggersInactive), minSecondsInTriggeredState, checkTriggersInactiveInterval);
    }

    public void CheckTriggersActivated()
    {
        if (AnyTriggered()) EnterTriggeredState();
    }

    public void CheckTriggersInactive()
    {
        if (!AnyTriggered()) EnterNormalState();
    }

    private bool AnyTriggered()
    {
        foreach (var s in sensors)
            if (s != null && s.IsTriggered) return true;
        return false;
    }

    protected override void OnDestroy() => CancelInvoke();
}
