namespace Rotfall.Protocol;

/// <summary>Validation of user-typed names, shared so the client can explain a refusal up front.</summary>
public static class NameRules
{
    /// <summary>Nicknames are trimmed; empty, longer than 24 characters or containing control
    /// characters are refused.</summary>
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

        if (HasControl(nickname))
        {
            reason = "nickname contains control characters";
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

        if (HasControl(name))
        {
            reason = "room name contains control characters";
            return false;
        }

        reason = string.Empty;
        return true;
    }

    public static bool IsValidGameVersion(string? version) =>
        !string.IsNullOrEmpty(version) && version.Length <= ProtocolLimits.MaxGameVersionLength && !HasControl(version);

    private static bool HasControl(string text)
    {
        foreach (char c in text)
        {
            if (char.IsControl(c) || c is '\u2028' or '\u2029')
            {
                return true;
            }
        }

        return false;
    }
}
