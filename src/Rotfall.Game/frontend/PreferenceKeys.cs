namespace Rotfall.Game.Frontend;

/// <summary>Preference keys the front end reads and writes.</summary>
public static class PreferenceKeys
{
    public const string Nickname = "Nickname";
    public const string IfFirstTimeJoinInputName = "IfFirstTimeJoinInputName";
    public const string ResultGdpr = "result_gdpr";
    public const string ResultGdprSdk = "result_gdpr_sdk";
    public const string NoAds = "noads";
}
