namespace Rotfall.Game.Frontend;

/// <summary>
/// The front end's settings in one place: the advertising application key, the outbound link addresses and
/// the advertising partner's privacy-policy address. Change them here, nowhere else.
/// </summary>
public static class FrontEndSettings
{
    /// <summary>Application key handed to the advertising service (48 hexadecimal characters).</summary>
    public const string AdAppKey = "1da52f9e89827d151d4174d223da9ded6bfc3f3941374128";

    /// <summary>The studio's social-media page (menu button "Url").</summary>
    public const string SocialPageUrl = "https://social.example.org/rotfall.studio";

    /// <summary>The studio's developer page in the application store (menu button "Url2").</summary>
    public const string DeveloperPageUrl = "https://apps.example.org/developer/rotfall-studio";

    /// <summary>The game's own privacy-policy document (menu button "Url3").</summary>
    public const string PrivacyPolicyUrl = "https://rotfall.example.org/privacy-policy.html";

    /// <summary>The advertising partner's privacy policy (the consent screen's "learn more" link).</summary>
    public const string AdPartnerPrivacyPolicyUrl = "https://ads.example.org/privacy-policy";
}
