using System.Globalization;

namespace Rotfall.Automation;

/// <summary>
/// One parsed step. <see cref="Text"/> holds the nickname, room name, chat text, primary weapon, object name or
/// virtual button; <see cref="Mode"/> the game mode or the secondary weapon of <c>choose</c>; <see cref="MaxPlayers"/>
/// the player limit, <see cref="Consent"/> the consent answer and <see cref="Seconds"/> the length of a wait or a hold.
/// </summary>
public sealed record AutomationStep(AutomationStepKind Kind)
{
    public string? Text { get; init; }
    public string? Mode { get; init; }
    public int? MaxPlayers { get; init; }
    public bool Consent { get; init; }
    public double Seconds { get; init; }

    public override string ToString() => Kind switch
    {
        AutomationStepKind.Consent => "consent:" + (Consent ? "yes" : "no"),
        AutomationStepKind.Nickname => "nickname:" + Text,
        AutomationStepKind.Create => "create:" + Text + (Mode == null ? "" : ":" + Mode) +
                                     (MaxPlayers == null ? "" : ":" + MaxPlayers.Value.ToString(CultureInfo.InvariantCulture)),
        AutomationStepKind.Join => "join:" + Text,
        AutomationStepKind.Wait => "wait:" + Seconds.ToString(CultureInfo.InvariantCulture),
        AutomationStepKind.Chat => "chat:" + Text,
        AutomationStepKind.Choose => "choose:" + Text + (Mode == null ? "" : ":" + Mode),
        AutomationStepKind.Press => "press:" + Text,
        AutomationStepKind.Hold => "hold:" + Text + ":" + Seconds.ToString(CultureInfo.InvariantCulture),
        AutomationStepKind.Tap => "tap:" + Text,
        AutomationStepKind.Fire => "fire:" + Seconds.ToString(CultureInfo.InvariantCulture),
        AutomationStepKind.Weapon => "weapon:" + Text,
        AutomationStepKind.Spawn => "spawn:" + Text,
        AutomationStepKind.Goto => "goto:" + Text,
        AutomationStepKind.Walk => "walk:" + Seconds.ToString(CultureInfo.InvariantCulture),
        _ => Kind.ToString().ToLowerInvariant(),
    };
}
