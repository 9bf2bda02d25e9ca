/*
 * Pins down the text format of automation scripts without running any. Parse returns a script and
 * a null error, or null and a message, and the tests cover both outcomes. Accepted steps are
 * compared through their ToString form, which shows how case and spaces are normalised; rejected
 * ones are matched by a fragment of the message, so the rest of the wording can change freely.
 */
using Rotfall.Automation;

namespace Rotfall.Tests.Automation;

public sealed class AutomationScriptTests
{
    /// <summary>
    /// The second value is the normalised form. The step word and the consent answer become lower
    /// case and outer spaces go, so "CONSENT: No " gives "consent:no"; names and chat keep their
    /// case and inner spaces, as in "hello  there". Chat mark-up passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("consent:yes", "consent:yes")]
    [InlineData("CONSENT: No ", "consent:no")]
    [InlineData("nickname:Bob the Bot", "nickname:Bob the Bot")]
    [InlineData("nickname:a:b", "nickname:a:b")] // everything after the first colon is the name
    [InlineData("connect", "connect")]
    [InlineData("create:Arena", "create:Arena")]
    [InlineData("create:Arena:Zombie Escape", "create:Arena:Zombie Escape")]
    [InlineData("create:Arena:Zombies:20", "create:Arena:Zombies:20")]
    [InlineData("join:Room 42", "join:Room 42")]
    [InlineData("quick", "quick")]
    [InlineData("wait:2.5", "wait:2.5")]
    [InlineData("wait:0", "wait:0")]
    [InlineData("leave", "leave")]
    [InlineData("chat: hello  there ", "chat:hello  there")]
    [InlineData("chat:<b>bold</b>", "chat:<b>bold</b>")]
    [InlineData("choose:M4A1", "choose:M4A1")]
    [InlineData("choose:Sniper:Glock", "choose:Sniper:Glock")]
    [InlineData("press:Score", "press:Score")]
    [InlineData("hold:Run:3", "hold:Run:3")]
    [InlineData("tap:Sit", "tap:Sit")]
    [InlineData("fire:1.5", "fire:1.5")]
    [InlineData("walk:6", "walk:6")]
    [InlineData("weapon: Freeze Grenade ", "weapon:Freeze Grenade")]
    public void Parses_each_step_kind(string text, string expected)
    {
        var script = AutomationScript.Parse(text, out var error);
        Assert.Null(error);
        Assert.NotNull(script);
        // Single also proves that one piece of text made exactly one step, so a colon inside a
        // nickname did not split it.
        Assert.Equal(expected, Assert.Single(script.Steps).ToString());
    }

    [Fact]
    public void Splits_steps_and_skips_blank_ones()
    {
        // The empty piece between the two semicolons and the blank one at the end are dropped, and
        // spaces around a step are ignored.
        var script = AutomationScript.Parse(" consent:no ;; nickname:Ann;connect;create:R1:Zombies:12;wait:3;leave; ", out var error);
        Assert.Null(error);
        Assert.Equal(
            new[] { AutomationStepKind.Consent, AutomationStepKind.Nickname, AutomationStepKind.Connect,
                AutomationStepKind.Create, AutomationStepKind.Wait, AutomationStepKind.Leave },
            script!.Steps.Select(s => s.Kind));
        // Indexes count only the steps that were kept: create is the fifth piece of the text but
        // the fourth step, index 3.
        var create = script.Steps[3];
        Assert.Equal(("R1", "Zombies", 12), (create.Text, create.Mode, create.MaxPlayers));
        Assert.Equal(3.0, script.Steps[4].Seconds);
        Assert.False(script.Steps[0].Consent);
    }

    /// <summary>
    /// Several rows sit right on a limit: 7 and 21 players lie just outside 8 to 20, and hold or
    /// fire for 0 s is refused although wait:0 is allowed. NaN, Infinity and 1e9 read as valid
    /// numbers, so they need a check of their own; NaN in particular is not less than zero, and a
    /// plain sign test would let it through.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData(" ; ; ", "no steps")]
    [InlineData("consent:maybe", "step 1 \"consent:maybe\"")]
    [InlineData("consent", "consent:yes or consent:no")]
    [InlineData("connect;fly", "step 2 \"fly\": unknown step")]
    [InlineData("nickname:", "non-empty name")]
    [InlineData("nickname:   ", "non-empty name")]
    [InlineData("connect:now", "takes no arguments")]
    [InlineData("join:", "room name")]
    [InlineData("create:", "room name")]
    [InlineData("create:R::10", "mode is empty")]
    [InlineData("create:R:Zombies:7", "from 8 to 20")]
    [InlineData("create:R:Zombies:21", "from 8 to 20")]
    [InlineData("create:R:Zombies:ten", "from 8 to 20")]
    [InlineData("create:R:Zombies:10:x", "create:ROOM[:MODE[:MAXPLAYERS]]")]
    [InlineData("wait:-1", "non-negative")]
    [InlineData("wait:soon", "non-negative")]
    [InlineData("wait:NaN", "non-negative")]
    [InlineData("wait", "non-negative")]
    [InlineData("chat:", "chat:TEXT")]
    [InlineData("chat:a\tb", "control characters")]
    [InlineData("choose:", "choose:PRIMARY[:SECONDARY]")]
    [InlineData("choose:AK47:", "choose:PRIMARY[:SECONDARY]")]
    [InlineData("choose:AK47:Glock:Knife", "choose:PRIMARY[:SECONDARY]")]
    [InlineData("press:", "press:NAME")]
    [InlineData("tap:", "tap:BUTTON")]
    [InlineData("tap:Run:2", "tap:BUTTON")]
    [InlineData("hold:Run", "hold:BUTTON:SECONDS")]
    [InlineData("hold:Run:0", "hold:BUTTON:SECONDS")]
    [InlineData("hold::3", "hold:BUTTON:SECONDS")]
    [InlineData("fire", "fire:SECONDS")]
    [InlineData("fire:0", "fire:SECONDS")]
    [InlineData("fire:Infinity", "fire:SECONDS")]
    [InlineData("walk", "walk:SECONDS")]
    [InlineData("walk:-1", "walk:SECONDS")]
    [InlineData("weapon:", "weapon:NAME")]
    [InlineData("hold:Run:NaN", "hold:BUTTON:SECONDS")]
    [InlineData("hold:Run:1e9", "hold:BUTTON:SECONDS")]
    public void Bad_scripts_give_a_message_that_says_what_is_wrong(string text, string fragment)
    {
        // One bad step rejects the whole script: "connect;fly" returns null rather than the valid
        // connect alone.
        Assert.Null(AutomationScript.Parse(text, out var error));
        Assert.NotNull(error);
        // The message opens with the option's name in all of these cases, so whoever typed the
        // command line can tell which argument is wrong.
        Assert.StartsWith("--auto:", error);
        Assert.Contains(fragment, error);
    }
}
