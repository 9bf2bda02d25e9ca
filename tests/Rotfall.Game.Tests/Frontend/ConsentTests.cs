/*
 * Covers the consent flow from the first scene on: the router picks the consent or title scene
 * from a stored preference, the consent scene records the answer, and closing the answer panel
 * leads to the title scene. Preferences are the only link between these scenes, so tests set or
 * read them directly. The link tests press buttons and compare the addresses that the link service
 * recorded.
 */
using Rotfall.Game.Content.Frontend;
using Rotfall.Game.Frontend;
using Rotfall.Game.Shared;
using Rotfall.Platform.Links;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Tests.Frontend;

public sealed class ConsentTests
{
    /// <summary>
    /// Null leaves the preference unset. Unset and 0 both mean not yet asked, while any other
    /// number, even -1, counts as answered.
    /// </summary>
    [Theory]
    [InlineData(null, "GDPR")]
    [InlineData(0, "GDPR")]
    [InlineData(1, "MarqueeDemo")]
    [InlineData(7, "MarqueeDemo")]
    [InlineData(-1, "MarqueeDemo")]
    public void The_first_scene_routes_on_whether_consent_was_answered(int? answered, string expected)
    {
        using var rt = FrontEndTestKit.Create();
        if (answered is { } v) rt.Preferences.SetInt("result_gdpr", v);
        // Three frames leave room for the router to run and for the scene it picks to load.
        FrontEndTestKit.Load(rt, "loading", frames: 3);
        Assert.Equal(expected, rt.Scenes.ActiveName);
    }

    [Theory]
    [InlineData(true, 1, FrontEndNames.ConsentYesPanel, FrontEndNames.ConsentNoPanel)]
    [InlineData(false, 0, FrontEndNames.ConsentNoPanel, FrontEndNames.ConsentYesPanel)]
    public void Either_answer_records_that_consent_was_asked(bool yes, int sdk, string shownPanel, string hiddenPanel)
    {
        using var rt = FrontEndTestKit.Create();
        FrontEndTestKit.Load(rt, "GDPR");
        Assert.Equal(GDPR.MainString, FrontEndTestKit.Named(rt, "Consent Text").GetComponent<Text>()!.Value);

        FrontEndTestKit.Press(rt, yes ? FrontEndNames.ConsentYes : FrontEndNames.ConsentNo);
        // Both answers store 1 here, because this key only says that the question was answered.
        // The answer itself goes into the key checked next.
        Assert.Equal(1, rt.Preferences.GetInt("result_gdpr"));
        // The default of -1 keeps a missing key from passing as the 0 that stands for "no".
        Assert.Equal(sdk, rt.Preferences.GetInt("result_gdpr_sdk", -1));
        Assert.False(FrontEndTestKit.Named(rt, FrontEndNames.ConsentMainPanel).ActiveSelf);
        Assert.True(FrontEndTestKit.Named(rt, shownPanel).ActiveSelf);
        Assert.False(FrontEndTestKit.Named(rt, hiddenPanel).ActiveSelf);

        // The close button is searched for inside the shown panel, and the scene change is checked
        // only after a step.
        using (rt.Enter()) FindClose(rt, shownPanel).Press();
        rt.Step(1f / 60f);
        Assert.Equal("MarqueeDemo", rt.Scenes.ActiveName);

        // The router never asks again.
        FrontEndTestKit.Load(rt, "loading", frames: 3);
        Assert.Equal("MarqueeDemo", rt.Scenes.ActiveName);
    }

    [Fact]
    public void Learn_more_opens_the_partners_privacy_policy()
    {
        using var rt = FrontEndTestKit.Create();
        FrontEndTestKit.Load(rt, "GDPR");
        FrontEndTestKit.Press(rt, FrontEndNames.ConsentLearnMore);
        Assert.Equal(new[] { FrontEndSettings.AdPartnerPrivacyPolicyUrl }, LinkService.Of(rt).Recorder.Opened);
        Assert.Equal("GDPR", rt.Scenes.ActiveName);
    }

    [Fact]
    public void Link_buttons_open_their_configured_pages()
    {
        using var rt = FrontEndTestKit.Create();
        // Marks the first-run name prompt as already shown, so the menu opens without it.
        rt.Preferences.SetInt("IfFirstTimeJoinInputName", 1);
        FrontEndTestKit.Load(rt, "MainMenu");
        FrontEndTestKit.Press(rt, "Social Link");
        FrontEndTestKit.Press(rt, "Store Link");
        FrontEndTestKit.Press(rt, "Privacy Link");
        // The recorder keeps the opened addresses in order, so this list must follow the order of
        // the presses above.
        Assert.Equal(new[] { FrontEndSettings.SocialPageUrl, FrontEndSettings.DeveloperPageUrl, FrontEndSettings.PrivacyPolicyUrl },
            LinkService.Of(rt).Recorder.Opened);
        Assert.All(new[] { FrontEndSettings.SocialPageUrl, FrontEndSettings.DeveloperPageUrl, FrontEndSettings.PrivacyPolicyUrl,
            FrontEndSettings.AdPartnerPrivacyPolicyUrl }, u => Assert.True(LinkService.IsAllowed(u)));
        // Checks only the form of the key: exactly 48 lowercase hex digits.
        Assert.Matches("^[0-9a-f]{48}$", FrontEndSettings.AdAppKey);
    }

    /// <summary>
    /// Searches below one panel only. A search of the whole scene returns the first match, which
    /// could belong to the other answer panel.
    /// </summary>
    private static Button FindClose(Rotfall.Platform.Core.Runtime rt, string panel) =>
        FindObject.Find(FrontEndTestKit.Named(rt, panel), FrontEndNames.ConsentClose)!.GetComponent<Button>()!;
}
