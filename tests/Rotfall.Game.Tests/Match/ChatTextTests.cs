/*
 * Checks that text typed by players stays literal once ColorMarkup parses the lines ChatText
 * builds. The chat test compares both the stripped text and the formatting of each run, and the
 * kill-line test pins the exact markup.
 */
using Rotfall.Game.Match;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Tests.Match;

public sealed class ChatTextTests
{
    [Theory]
    [InlineData("hello")]
    [InlineData("<color=red>fake admin</color>")]
    [InlineData("<b>bold</b><i>and</i><size=90>huge</size>")]
    [InlineData("<<color=green>>")]
    [InlineData("a < b > c <")]
    [InlineData("<<i></i>already escaped looking")]
    [InlineData("</color></color> closes nothing")]
    public void WhatAPlayerTypedShowsAsTypedAndOpensNoTag(string typed)
    {
        var line = ChatText.ChatLine("<b>Eve</b>", typed);
        var runs = ColorMarkup.Parse(line);

        Assert.Equal("<b>Eve</b>: " + typed, ColorMarkup.Strip(line));
        // Only the game's own red name tag colours anything; nothing the player typed is bold, sized or coloured.
        Assert.All(runs, r => Assert.False(r.Bold || r.Size != null));
        // The name's own tags come out as plain characters. The colon belongs to the coloured run,
        // but the space after it doesn't.
        Assert.Equal("<b>Eve</b>:", string.Concat(runs.Where(r => r.Color != null).Select(r => r.Text)));
        Assert.Equal(typed, ChatText.Unescape(ChatText.Escape(typed)));
    }

    [Fact]
    public void KillLinesTellInfectionFromKillingAndEscapeTheNames()
    {
        // Arguments run killer, victim, infected, yet the line names the victim first. The doubled
        // and trailing spaces are part of the expected text.
        Assert.Equal("<color=green>Bob</color>  was infected by <color=red>Ann</color> ", ChatText.KillLine("Ann", "Bob", true));
        Assert.Equal("<color=green>Bob</color>  was killed by <color=red>Zombie</color> ", ChatText.KillLine("Zombie", "Bob", false));
        Assert.Equal("<i>x</i>  was killed by <b>y</b> ", ColorMarkup.Strip(ChatText.KillLine("<b>y</b>", "<i>x</i>", false)));
    }
}
