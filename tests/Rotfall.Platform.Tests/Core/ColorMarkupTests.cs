/*
 * Checks the colour markup parser by what a reader would see: the texts of the parsed runs, joined
 * in order, must equal what Strip returns for the same input. Colours are checked by the index of
 * a run.
 */
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Tests.Core;

public class ColorMarkupTests
{
    [Theory]
    [InlineData("<color=red>Bob</color> killed <color=#00FF00>Ann</color>", "Bob killed Ann", 3)]
    [InlineData("<color=red><b>nested</b></color>", "nested", 1)]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>", 1)]
    [InlineData("a < b > c", "a < b > c", 1)]
    [InlineData("<color=red>unclosed", "unclosed", 1)]
    [InlineData("</color>stray", "</color>stray", 1)]
    [InlineData("<", "<", 1)]
    [InlineData("", "", 0)]
    public void Parses_known_tags_and_shows_everything_else(string input, string shown, int runs)
    {
        var parsed = ColorMarkup.Parse(input);
        Assert.Equal(shown, string.Concat(parsed.Select(r => r.Text)));
        // A refused tag stays inside the surrounding run instead of splitting it, and empty input
        // gives no run.
        Assert.Equal(runs, parsed.Count);
        Assert.Equal(shown, ColorMarkup.Strip(input));
    }

    [Fact]
    public void Colours_apply_to_their_runs()
    {
        var runs = ColorMarkup.Parse("<color=#FF0000>R</color>-<color=yellow>Y</color>");
        Assert.Equal(Color.Red, runs[0].Color);
        Assert.Null(runs[1].Color);
        Assert.Equal(Color.Yellow, runs[2].Color);
    }
}
