namespace Rotfall.Game.Match;

/// <summary>One line of the scoreboard as it was built: a player's nickname, kills and deaths.</summary>
public readonly record struct ScoreRow(string NickName, int Kills, int Deaths);
