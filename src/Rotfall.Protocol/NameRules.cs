using System.Globalization;
using System.Text;

namespace Rotfall.Protocol;

/// <summary>Validation of user-typed names, shared so the client can explain a refusal up front.
/// Names are identities (the game addresses players by nickname), so nothing invisible may hide
/// in one: no control or format characters (zero-width, bidirectional overrides) and no
/// surrounding spaces.</summary>
public static class NameRules
{
    /// <summary>Creatures go by this name; a player may not.</summary>
    public const string ReservedNickname = "Zombie";

    /// <summary>Nicknames are trimmed; empty, longer than 24 characters, holding control or format
    /// characters or the reserved creature name are refused.</summary>
    public static bool TryNormalizeNickname(string? raw, out string nickname, out string reason)
    {
        nickname = (raw ?? string.Empty).Trim();
        if (nickname.Length == 0)
        {
            reason = "nickname is empty";
            return false;
        }

        if (nickname.Length > ProtocolLimits.MaxNicknameLength)
        {
            reason = $"nickname is longer than {ProtocolLimits.MaxNicknameLength} characters";
            return false;
        }

        if (Invisible(nickname) is { } what)
        {
            reason = $"nickname contains {what}";
            return false;
        }

        if (string.Equals(nickname, ReservedNickname, StringComparison.OrdinalIgnoreCase))
        {
            reason = $"nickname '{ReservedNickname}' is reserved for creatures";
            return false;
        }

        reason = string.Empty;
        return true;
    }

    public static bool IsValidRoomName(string? name, out string reason)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            reason = "room name is empty";
            return false;
        }

        if (name.Length > ProtocolLimits.MaxRoomNameLength)
        {
            reason = $"room name is longer than {ProtocolLimits.MaxRoomNameLength} characters";
            return false;
        }

        if (Invisible(name) is { } what)
        {
            reason = $"room name contains {what}";
            return false;
        }

        if (name.Trim().Length != name.Length)
        {
            reason = "room name starts or ends with a space";
            return false;
        }

        reason = string.Empty;
        return true;
    }

    public static bool IsValidGameVersion(string? version) =>
        !string.IsNullOrEmpty(version) && version.Length <= ProtocolLimits.MaxGameVersionLength && Invisible(version) is null;

    /// <summary>Two nicknames that a player could not tell apart count as the same (case aside).</summary>
    public static bool SameNickname(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>"A" made unique among <paramref name="taken"/>: "A (2)", "A (3)"…, shortened to fit.</summary>
    public static string UniqueNickname(string nickname, Func<string, bool> taken)
    {
        if (!taken(nickname))
        {
            return nickname;
        }

        for (int n = 2; ; n++)
        {
            string suffix = $" ({n})";
            string stem = nickname[..Math.Min(nickname.Length, ProtocolLimits.MaxNicknameLength - suffix.Length)];
            if (stem.Length > 0 && char.IsHighSurrogate(stem[^1]))
            {
                stem = stem[..^1]; // never cut a character in half
            }

            stem = stem.TrimEnd();
            string candidate = stem + suffix;
            if (!taken(candidate))
            {
                return candidate;
            }
        }
    }

    /// <summary>What kind of invisible character <paramref name="text"/> holds, or null.</summary>
    private static string? Invisible(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.Control:
                case UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator:
                    return "control characters";
                case UnicodeCategory.Format:
                    return "format characters";
            }
        }

        return null;
    }
}
