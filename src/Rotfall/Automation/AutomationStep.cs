using System.Globalization;

namespace Rotfall.Automation;

/// <summary>
/// One parsed step. <see cref="Text"/> holds the nickname or room name, <see cref="Mode"/> and
/// <see cref="MaxPlayers"/> the optional creation values, <see cref="Consent"/> the consent answer and
/// <see cref="Seconds"/> the length of a wait.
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
        _ => Kind.ToString().ToLowerInvariant(),
    };
}
