using Rotfall.Game.Modes;

namespace Rotfall.Game.Tests.Modes;

public sealed class EndCheckTests
{
    // zombies, humans, players, a zombie drawn this game, endGame, end panel shown, waiting panel shown → winner
    [Theory]
    [InlineData(3, 0, 3, true, false, false, false, "Zombies")]
    [InlineData(0, 3, 3, true, false, false, false, "Humans")]
    [InlineData(1, 2, 3, true, false, false, false, null)]
    // A player leaving during spawn-in or weapon choice: everybody is still human, but nobody was drawn yet.
    [InlineData(0, 2, 2, false, false, false, false, null)]
    [InlineData(0, 1, 1, false, false, false, false, null)]
    // The last human infected before any draw (a creature, a fall): still the zombies' game.
    [InlineData(2, 0, 2, false, false, false, false, "Zombies")]
    // Nothing ends outside a running game or under an end or waiting screen.
    [InlineData(3, 0, 3, true, true, false, false, null)]
    [InlineData(3, 0, 3, true, false, true, false, null)]
    [InlineData(0, 3, 3, true, false, false, true, null)]
    [InlineData(0, 0, 0, true, false, false, false, null)]
    public void TheCheckDeclaresAWinnerOnlyWhenOneSideIsGone(int zombies, int humans, int players, bool drawn,
        bool endGame, bool endPanel, bool waitingPanel, string? winner) =>
        Assert.Equal(winner, EndCheck.Winner(zombies, humans, players, drawn, endGame, endPanel, waitingPanel));

    [Theory]
    [InlineData("Humans", true)]
    [InlineData("Zombies", true)]
    [InlineData("humans", false)]
    [InlineData("Nobody", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyTheTwoSidesCanWin(string? name, bool known) => Assert.Equal(known, EndCheck.IsWinnerName(name));
}
