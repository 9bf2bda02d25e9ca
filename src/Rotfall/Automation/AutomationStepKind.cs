namespace Rotfall.Automation;

/// <summary>The things an automation script can ask the front end and the match screen to do.</summary>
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
    Chat,
    Choose,
    Press,
    Hold,
    Tap,
    Fire,
    Weapon,
    Spawn,
    Goto,
    Action,
    Walk,
}
