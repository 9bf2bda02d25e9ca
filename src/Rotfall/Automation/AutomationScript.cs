using System.Globalization;

namespace Rotfall.Automation;

/// <summary>
/// A parsed <c>--auto</c> script: steps separated by ";", each "name" or "name:arguments". Blank steps are
/// skipped. Step names are case-insensitive; names and modes keep their case.
/// </summary>
public sealed class AutomationScript
{
    public const int MinPlayers = 8;
    public const int MaxPlayers = 20;

    private AutomationScript(IReadOnlyList<AutomationStep> steps) => Steps = steps;

    public IReadOnlyList<AutomationStep> Steps { get; }

    public override string ToString() => string.Join(";", Steps);

    /// <summary>Parses a script; on failure returns null and a message naming the step and what is wrong.</summary>
    public static AutomationScript? Parse(string? script, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(script))
        {
            error = "--auto: the script is empty (expected steps like \"consent:yes;connect;quick\").";
            return null;
        }
        var steps = new List<AutomationStep>();
        var raw = script.Split(';');
        for (var i = 0; i < raw.Length; i++)
        {
            var text = raw[i].Trim();
            if (text.Length == 0) continue;
            var step = ParseStep(text, out var why);
            if (step == null)
            {
                error = $"--auto: step {steps.Count + 1} \"{text}\": {why}";
                return null;
            }
            steps.Add(step);
        }
        if (steps.Count == 0)
        {
            error = "--auto: the script has no steps.";
            return null;
        }
        return new AutomationScript(steps);
    }

    private static AutomationStep? ParseStep(string text, out string why)
    {
        why = "";
        var colon = text.IndexOf(':');
        var name = (colon < 0 ? text : text[..colon]).Trim().ToLowerInvariant();
        var args = colon < 0 ? null : text[(colon + 1)..];
        switch (name)
        {
            case "consent":
                var answer = args?.Trim().ToLowerInvariant();
                if (answer is "yes" or "no") return new AutomationStep(AutomationStepKind.Consent) { Consent = answer == "yes" };
                why = "expected consent:yes or consent:no.";
                return null;
            case "nickname":
                var nick = args?.Trim();
                if (string.IsNullOrEmpty(nick))
                {
                    why = "expected nickname:NAME with a non-empty name.";
                    return null;
                }
                if (nick.Any(char.IsControl))
                {
                    why = "the nickname contains control characters.";
                    return null;
                }
                return new AutomationStep(AutomationStepKind.Nickname) { Text = nick };
            case "connect":
            case "quick":
            case "leave":
                if (!string.IsNullOrWhiteSpace(args))
                {
                    why = $"{name} takes no arguments.";
                    return null;
                }
                return new AutomationStep(name switch
                {
                    "connect" => AutomationStepKind.Connect,
                    "quick" => AutomationStepKind.Quick,
                    _ => AutomationStepKind.Leave,
                });
            case "join":
                var room = args?.Trim();
                if (string.IsNullOrEmpty(room))
                {
                    why = "expected join:ROOM with a room name.";
                    return null;
                }
                return new AutomationStep(AutomationStepKind.Join) { Text = room };
            case "create":
                return ParseCreate(args, out why);
            case "wait":
                if (args != null && double.TryParse(args.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) &&
                    s >= 0 && double.IsFinite(s))
                    return new AutomationStep(AutomationStepKind.Wait) { Seconds = s };
                why = "expected wait:SECONDS with a non-negative number.";
                return null;
            default:
                why = "unknown step (known: consent, nickname, connect, create, join, quick, wait, leave).";
                return null;
        }
    }

    private static AutomationStep? ParseCreate(string? args, out string why)
    {
        why = "";
        var parts = (args ?? "").Split(':');
        if (parts.Length > 3)
        {
            why = "expected create:ROOM[:MODE[:MAXPLAYERS]].";
            return null;
        }
        var room = parts[0].Trim();
        if (room.Length == 0)
        {
            why = "expected create:ROOM with a room name.";
            return null;
        }
        string? mode = null;
        if (parts.Length >= 2)
        {
            mode = parts[1].Trim();
            if (mode.Length == 0)
            {
                why = "the game mode is empty.";
                return null;
            }
        }
        int? max = null;
        if (parts.Length == 3)
        {
            if (!int.TryParse(parts[2].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) ||
                m < MinPlayers || m > MaxPlayers)
            {
                why = $"the player limit must be a whole number from {MinPlayers} to {MaxPlayers}.";
                return null;
            }
            max = m;
        }
        return new AutomationStep(AutomationStepKind.Create) { Text = room, Mode = mode, MaxPlayers = max };
    }
}
