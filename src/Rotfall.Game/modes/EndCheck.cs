namespace Rotfall.Game.Modes;

/// <summary>The escape flow's end test, apart from the room so every case can be checked alone.</summary>
public static class EndCheck
{
    public const string Humans = "Humans";
    public const string Zombies = "Zombies";

    /// <summary>
    /// The winner the check declares, or null. Nothing ends while no game runs or an end or waiting screen is
    /// up. Everybody a zombie is the zombies' win; everybody human is the humans' only once a zombie was drawn
    /// in this game, so a player leaving before the draw does not end it.
    /// </summary>
    public static string? Winner(int zombies, int humans, int players, bool zombieDrawn, bool endGame, bool endPanelShown,
        bool waitingPanelShown)
    {
        if (endGame || endPanelShown || waitingPanelShown || players <= 0) return null;
        if (zombies == players) return Zombies;
        if (humans == players && zombieDrawn) return Humans;
        return null;
    }

    public static bool IsWinnerName(string? name) => name is Humans or Zombies;
}
