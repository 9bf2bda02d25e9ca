using Rotfall.Game.Modes;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Modes;

public sealed class ZombieDrawTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(6, 1)]
    [InlineData(7, 2)]
    [InlineData(9, 2)]
    [InlineData(10, 3)]
    [InlineData(13, 3)]
    [InlineData(14, 4)]
    [InlineData(16, 4)]
    [InlineData(17, 5)]
    [InlineData(20, 5)]
    [InlineData(21, 0)]
    [InlineData(40, 0)]
    [InlineData(0, 0)]
    public void TheRoomSizeDecidesHowManyAreDrawn(int players, int zombies) =>
        Assert.Equal(zombies, ZombieDraw.ZombiesFor(players));

    [Fact]
    public void DrawsAreDistinctWithinTheRangeAndTwoInOneBlockMakeOneZombie()
    {
        using var e = TestRuntimes.CreateEntered(seed: 3);
        for (var round = 0; round < 200; round++)
        {
            var numbers = new List<int>();
            ZombieDraw.ChooseRandomNum(numbers, 0, 170, 5);
            Assert.Equal(5, numbers.Distinct().Count());
            Assert.All(numbers, v => Assert.InRange(v, 0, 169));
        }

        // 31 and 38 both name player 3: he is chosen once, and the game starts with one zombie fewer.
        Assert.Equal(new[] { 3, 0, 9 }, ZombieDraw.ChosenIndices(new[] { 31, 4, 38, 95 }, 17 - 7));
        // Asking for more values than the range holds ends with all of them.
        var few = new List<int>();
        ZombieDraw.ChooseRandomNum(few, 0, 3, 5);
        Assert.Equal(new[] { 0, 1, 2 }, few.Order());
    }
}
