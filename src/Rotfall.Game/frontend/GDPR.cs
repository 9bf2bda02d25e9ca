/*
 * Shows the consent text, stores the player's answer and swaps the question panel for the yes or
 * the no panel. Both answer buttons go through Answer; moving on to the title scene is a separate
 * step, onCloseClick, which stores nothing itself.
 */
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Links;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Frontend;

/// <summary>The consent screen shown on first start: records the answer on personalised ads and leads on.</summary>
public sealed class GDPR : Component
{
    public SceneObject? mainPanel;
    public SceneObject? yesPanel;
    public SceneObject? noPanel;
    public Text? mainText;

    public const string MainString =
        "We care about your privacy and data security. We keep this game free by showing ads.\n\n" +
        "Our advertising partner and its partners may collect and use your personal data, such as device identifiers, " +
        "location data, and demographic and interest data, to personalise the ads you see. " +
        "If you consent, the ads you see will be more relevant to you.\n\n" +
        "Learn more about how our partner uses your data in its privacy policy (\"Learn more\" below).\n\n" +
        "By agreeing, you confirm that you are over the age of 16 and would like a personalised ad experience.";

    protected override void Start()
    {
        if (mainText != null) mainText.Value = MainString;
    }

    public void onYesClick() => Answer(true);

    public void onNoClick() => Answer(false);

    public void onPLClick() => Links.Open(FrontEndSettings.AdPartnerPrivacyPolicyUrl);

    public void onCloseClick() => Scenes.Load(SceneNames.MarqueeDemo);

    private void Answer(bool yes)
    {
        // Marks the question as answered, whichever way it went: loading tests this key and skips
        // the consent screen once it is non-zero.
        Preferences.SetInt(PreferenceKeys.ResultGdpr, 1);
        // Reklama takes only a 1 here as consent, so a refusal and a missing answer come out the
        // same.
        Preferences.SetInt(PreferenceKeys.ResultGdprSdk, yes ? 1 : 0);
        // Saved at once so a crash right after the answer does not ask again.
        Preferences.Save();
        mainPanel?.SetActive(false);
        (yes ? yesPanel : noPanel)?.SetActive(true);
    }
}
