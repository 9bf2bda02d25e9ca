using System.Text;

namespace Rotfall.Game.Match;

/// <summary>
/// The chat's own mark-up rules. What a player typed (message and nickname) must show as text: every '&lt;' is
/// followed by an empty italic pair, which no tag name can start with, so the text widget shows it as it was
/// typed and never opens a tag of the player's making.
/// </summary>
public static class ChatText
{
    private const string EscapedBracket = "<<i></i>";

    /// <summary>The text with every '&lt;' made literal.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        return text.Contains('<') ? text.Replace("<", EscapedBracket, StringComparison.Ordinal) : text;
    }

    /// <summary>What the player typed, back from <see cref="Escape"/>d text.</summary>
    public static string Unescape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        return text.Replace(EscapedBracket, "<", StringComparison.Ordinal);
    }

    /// <summary>The start of a chat line that <paramref name="nickname"/> sends: the name in red, then a colon.</summary>
    public static string Prefix(string? nickname) => "<color=red>" + Escape(nickname) + ":</color> ";

    /// <summary>A chat line as every client shows it.</summary>
    public static string ChatLine(string? nickname, string? message) => Prefix(nickname) + Escape(message);

    /// <summary>The kill-feed line: "infected" when the killer is a zombie, "killed" otherwise.</summary>
    public static string KillLine(string? killer, string? killed, bool killerIsZombie)
    {
        var sb = new StringBuilder();
        sb.Append("<color=green>").Append(Escape(killed)).Append("</color>  was ")
            .Append(killerIsZombie ? "infected" : "killed")
            .Append(" by <color=red>").Append(Escape(killer)).Append("</color> ");
        return sb.ToString();
    }
}
