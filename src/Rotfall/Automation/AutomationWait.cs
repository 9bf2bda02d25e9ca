namespace Rotfall.Automation;

/// <summary>What a step is waiting for: a condition and, for the failure message, what it is (read when it fails).</summary>
internal sealed record AutomationWait(Func<bool> Condition, Func<string> What)
{
    public AutomationWait(Func<bool> condition, string what) : this(condition, () => what) { }
}
