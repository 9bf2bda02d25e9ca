/*
 * Covers the general helpers: angle clamping, the blank-text test, coloured logging and random
 * values. The first two are pure and run without a runtime. Logging and random draws go through
 * the current runtime, so those tests enter one, and fixed seeds make a failure repeatable.
 */
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Helpers;

public sealed class MyUtilsTests
{
    /// <summary>
    /// One full turn is added below -360 or taken off above 360, and then the bounds apply: -400 +
    /// 360 = -40 lies within ±90 and is kept. The lower bound is tested first, so with bounds 30
    /// and -30 an angle of 10 gives 30.
    /// </summary>
    [Theory]
    [InlineData(-400f, -90f, 90f, -40f)]
    [InlineData(400f, -90f, 90f, 40f)]
    [InlineData(-800f, -90f, 90f, -90f)] // one turn only: -440 is then clamped
    [InlineData(360f, -400f, 400f, 360f)] // exactly 360 is not wrapped
    [InlineData(45f, -30f, 30f, 30f)]
    [InlineData(-45f, -30f, 30f, -30f)]
    [InlineData(10f, -30f, 30f, 10f)]
    [InlineData(10f, 30f, -30f, 30f)] // bounds the wrong way round: the lower one wins, no exception
    [InlineData(-50f, 30f, -30f, 30f)]
    public void ClampAngle_wraps_once_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, MyUtils.ClampAngle(angle, min, max), 4);

    /// <summary>
    /// Stricter than string.IsNullOrWhiteSpace, which would also call a tab, a line break or a
    /// no-break space empty; here such text counts as content.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("   ", true)]
    [InlineData("\t", false)]
    [InlineData(" \n ", false)]
    [InlineData(" a ", false)]
    [InlineData("\u00a0", false)]
    public void IsStringEmpty_counts_only_plain_spaces_as_empty(string? text, bool expected) =>
        Assert.Equal(expected, MyUtils.IsStringEmpty(text));

    [Fact]
    public void CLog_writes_one_coloured_line_per_dollar_piece()
    {
        using var rt = TestRuntimes.CreateEntered();
        var lines = new List<string>();
        rt.Runtime.Log.Written += (_, m) => lines.Add(m);
        // The first two arguments are joined and then split at the dollar sign: "A" + "b$c" is
        // "Ab$c", which gives "Ab" and "c".
        MyUtils.CLog("A", "b$c", "red");
        Assert.Equal(new[] { "<color=red>Ab</color>", "<color=red>c</color>" }, lines);

        lines.Clear();
        MyUtils.CLog("", "$", "#00FF00");
        // A lone "$" has an empty piece on either side, and empty pieces are written too, hence
        // two lines.
        Assert.Equal(new[] { "<color=#00FF00></color>", "<color=#00FF00></color>" }, lines);
    }

    [Fact]
    public void Random_values_stay_in_range_and_strings_use_the_alphabet()
    {
        using var rt = TestRuntimes.CreateEntered(seed: 7);
        for (var i = 0; i < 500; i++)
        {
            // The argument is a half-width: 2.5 allows values from -2.5 to 2.5.
            var v = MyUtils.RandomValue(2.5f);
            Assert.InRange(v, -2.5f, 2.5f);
            var vec = MyUtils.RandomVector(0.1f);
            Assert.InRange(vec.X, -0.1f, 0.1f);
            Assert.InRange(vec.Y, -0.1f, 0.1f);
            Assert.InRange(vec.Z, -0.1f, 0.1f);
        }
        // With 2000 characters drawn from 60, a stray character in the output would very likely
        // show up.
        var s = MyUtils.CreateRandomString(2000);
        Assert.Equal(2000, s.Length);
        Assert.All(s, c => Assert.Contains(c, MyUtils.RandomAlphabet));
        Assert.DoesNotContain('l', s);
        Assert.DoesNotContain('I', s);
        Assert.Equal(60, MyUtils.RandomAlphabet.Distinct().Count());
        Assert.Equal("", MyUtils.CreateRandomString(0));
    }

    [Fact]
    public void RandomVector_draws_x_then_y_then_z()
    {
        using var rt = TestRuntimes.CreateEntered(seed: 3);
        rt.Runtime.Random.Reseed(11);
        var v = MyUtils.RandomVector(1f);
        // Reseeding with the same number replays the sequence, so three single draws must equal
        // the components in the order x, y, z. A changed order would give other vectors from the
        // same seed.
        rt.Runtime.Random.Reseed(11);
        Assert.Equal(MyUtils.RandomValue(1f), v.X);
        Assert.Equal(MyUtils.RandomValue(1f), v.Y);
        Assert.Equal(MyUtils.RandomValue(1f), v.Z);
    }
}
