/*
 * Turns the text of an --auto script into a checked list of steps, or into one message saying what
 * is wrong. Parse cuts the text at semicolons and hands each piece to ParseStep, which reads the
 * name, checks the arguments and leaves choose, hold and create to helpers. The first bad step
 * rejects the whole script, so nothing runs when an error stands further on. Only the form is
 * checked here; whether a named room or object exists shows when AutomationDriver runs the step.
 */
using System.Globalization;

namespace Rotfall.Automation;

/// <summary>
/// A parsed <c>--auto</c> script: steps separated by ";", each "name" or "name:arguments". Blank steps are
/// skipped. Step names are case-insensitive; names and modes keep their case.
/// </summary>
public sealed class AutomationScript
{
    /// <summary>
    /// Both bounds are themselves allowed as the player limit of create. The limit must also be a
    /// choice in the game's drop-down, which the driver checks when the step runs.
    /// </summary>
    public const int MinPlayers = 8;
    public const int MaxPlayers = 20;

    /// <summary>
    /// Private, so a script comes only from Parse and Steps is never empty.
    /// </summary>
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
        // There is no escape for the separator, so an argument cannot contain a semicolon:
        // chat:a;b gives chat:a and then the unknown step b.
        var raw = script.Split(';');
        for (var i = 0; i < raw.Length; i++)
        {
            var text = raw[i].Trim();
            if (text.Length == 0) continue;
            var step = ParseStep(text, out var why);
            if (step == null)
            {
                // The number counts the steps kept so far, not the blank pieces: in ";;foo" the
                // bad step is number 1. The driver's log numbers steps the same way.
                error = $"--auto: step {steps.Count + 1} \"{text}\": {why}";
                return null;
            }
            steps.Add(step);
        }
        // Reached by a script of separators only, such as ";;", which is not blank as a whole.
        if (steps.Count == 0)
        {
            error = "--auto: the script has no steps.";
            return null;
        }
        return new AutomationScript(steps);
    }

    /// <summary>
    /// Returns a step with why left empty, or null with the reason in why. Text taken from the
    /// arguments is trimmed and non-empty, which the driver's runners rely on.
    /// </summary>
    private static AutomationStep? ParseStep(string text, out string why)
    {
        why = "";
        // Only the first colon ends the name; later ones stay in the arguments.
        // "choose:M4A1:Glock" gives the name choose and the arguments "M4A1:Glock".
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
                // A bare colon is accepted: "connect:" means the same as "connect".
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
                // Colons stay part of the name here: join:a:b looks for the room "a:b", whereas
                // create:a:b makes a room "a" with the mode "b".
                return new AutomationStep(AutomationStepKind.Join) { Text = room };
            case "create":
                return ParseCreate(args, out why);
            case "wait":
                // The invariant culture reads 1.5 alike whatever the system language. The
                // finiteness check is needed because a successful parse can still yield infinity.
                // Zero is allowed, and there is no upper limit as there is for hold.
                if (args != null && double.TryParse(args.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) &&
                    s >= 0 && double.IsFinite(s))
                    return new AutomationStep(AutomationStepKind.Wait) { Seconds = s };
                why = "expected wait:SECONDS with a non-negative number.";
                return null;
            case "chat":
                // The text is sent as typed (inner spaces kept); only the ends are trimmed.
                var said = args?.Trim();
                if (string.IsNullOrEmpty(said))
                {
                    why = "expected chat:TEXT with some text.";
                    return null;
                }
                if (said.Any(char.IsControl))
                {
                    why = "the chat text contains control characters.";
                    return null;
                }
                return new AutomationStep(AutomationStepKind.Chat) { Text = said };
            case "choose":
                return ParseChoose(args, out why);
            case "press":
                var objectName = args?.Trim();
                if (string.IsNullOrEmpty(objectName))
                {
                    why = "expected press:NAME with the object name of a HUD button.";
                    return null;
                }
                return new AutomationStep(AutomationStepKind.Press) { Text = objectName };
            case "tap":
                var tapped = args?.Trim();
                // A colon is refused, so tap:Run:3 is reported instead of being taken as a button
                // named "Run:3".
                if (string.IsNullOrEmpty(tapped) || tapped.Contains(':'))
                {
                    why = "expected tap:BUTTON with a virtual button name (e.g. tap:Score).";
                    return null;
                }
                return new AutomationStep(AutomationStepKind.Tap) { Text = tapped };
            case "hold":
                return ParseHold(args, out why);
            case "fire":
                // Zero is refused here, unlike in wait. The upper limit matters because the
                // driver's step timeout does not apply to fire steps.
                if (args != null && double.TryParse(args.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) &&
                    double.IsFinite(f) && f > 0 && f <= MaxHoldSeconds)
                    return new AutomationStep(AutomationStepKind.Fire) { Text = "Fire", Seconds = f };
                why = $"expected fire:SECONDS with a time above 0 and at most {MaxHoldSeconds} s (e.g. fire:2).";
                return null;
            case "walk":
                if (args != null && double.TryParse(args.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var w) &&
                    double.IsFinite(w) && w > 0 && w <= MaxHoldSeconds)
                    return new AutomationStep(AutomationStepKind.Walk) { Seconds = w };
                why = $"expected walk:SECONDS with a time above 0 and at most {MaxHoldSeconds} s (e.g. walk:6).";
                return null;
            case "weapon":
                var weapon = args?.Trim();
                if (string.IsNullOrEmpty(weapon) || weapon.Any(char.IsControl))
                {
                    why = "expected weapon:NAME with a weapon name, Primary or Secondary (e.g. weapon:Knife).";
                    return null;
                }
                return new AutomationStep(AutomationStepKind.Weapon) { Text = weapon };
            case "spawn":
            case "goto":
                var target = args?.Trim();
                // spawn and goto share these checks and differ only in message and kind. The name
                // keeps its case, and the driver's goto compares it case-sensitively with object
                // names.
                if (string.IsNullOrEmpty(target) || target.Contains(':') || target.Any(char.IsControl))
                {
                    why = name == "spawn"
                        ? "expected spawn:ENTRY with a spawn-menu entry (e.g. spawn:Crate)."
                        : "expected goto:NAME with the name of a map marker or scene object (e.g. goto:VehicleSpot).";
                    return null;
                }
                return new AutomationStep(name == "spawn" ? AutomationStepKind.Spawn : AutomationStepKind.Goto) { Text = target };
            case "action":
                if (!string.IsNullOrWhiteSpace(args))
                {
                    why = "action takes no arguments.";
                    return null;
                }
                return new AutomationStep(AutomationStepKind.Action);
            default:
                why = "unknown step (known: consent, nickname, connect, create, join, quick, wait, leave, chat, choose, press, hold, tap, fire, weapon, spawn, goto, action).";
                return null;
        }
    }

    /// <summary>Longest hold: a hold is a gesture, not a way to park the script.</summary>
    public const double MaxHoldSeconds = 600;

    /// <summary>
    /// The secondary weapon is optional and travels in Mode, which is null when it is left out.
    /// </summary>
    private static AutomationStep? ParseChoose(string? args, out string why)
    {
        why = "";
        var parts = (args ?? "").Split(':');
        var primary = parts[0].Trim();
        // A colon calls for a second name: "M4A1:" is refused rather than read as a primary weapon
        // alone.
        if (parts.Length > 2 || primary.Length == 0 || (parts.Length == 2 && parts[1].Trim().Length == 0))
        {
            why = "expected choose:PRIMARY[:SECONDARY] (e.g. choose:M4A1:Glock).";
            return null;
        }
        return new AutomationStep(AutomationStepKind.Choose) { Text = primary, Mode = parts.Length == 2 ? parts[1].Trim() : null };
    }

    private static AutomationStep? ParseHold(string? args, out string why)
    {
        why = "";
        var parts = (args ?? "").Split(':');
        // The count is tested first, so parts[1] is read only when it exists. "Run:3" splits into
        // "Run" and "3", a hold of 3 seconds; "Run" alone, "Run:0" and "Run:601" are refused.
        if (parts.Length != 2 || parts[0].Trim().Length == 0 ||
            !double.TryParse(parts[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) ||
            !double.IsFinite(seconds) || seconds <= 0 || seconds > MaxHoldSeconds)
        {
            why = $"expected hold:BUTTON:SECONDS with a virtual button and a time above 0 and at most {MaxHoldSeconds} s (e.g. hold:Run:3).";
            return null;
        }
        return new AutomationStep(AutomationStepKind.Hold) { Text = parts[0].Trim(), Seconds = seconds };
    }

    /// <summary>
    /// The parts are read by position, so a player limit needs a mode before it: create:Arena:12
    /// takes "12" as the mode. Parts left out stay null, and the driver then leaves their
    /// drop-downs alone.
    /// </summary>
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
            // "Arena::12" ends here: an empty mode cannot be used to skip ahead to the player
            // limit.
            if (mode.Length == 0)
            {
                why = "the game mode is empty.";
                return null;
            }
        }
        int? max = null;
        if (parts.Length == 3)
        {
            // Fractions, words and numbers too big for an int already fail the parse, so the range
            // test sees only a value that was read. 8 and 20 pass; 7 and 21 do not.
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
