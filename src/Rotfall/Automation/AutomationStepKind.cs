namespace Rotfall.Automation;

/// <summary>The things an automation script can ask the front end to do.</summary>
public enum AutomationStepKind
{
    Consent,
    Nickname,
    Connect,
    Create,
    Join,
    Quick,
    Wait,
    Leave,
}
