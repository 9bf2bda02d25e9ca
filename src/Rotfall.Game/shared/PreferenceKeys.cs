namespace Rotfall.Game.Shared;

/// <summary>Keys of the preferences store.</summary>
public static class PreferenceKeys
{
    // Front end.
    public const string Nickname = "Nickname";
    public const string IfFirstTimeJoinInputName = "IfFirstTimeJoinInputName";
    public const string ResultGdpr = "result_gdpr";
    public const string ResultGdprSdk = "result_gdpr_sdk";
    public const string NoAds = "noads";

    // Match: the human skin drawn at each match start, look sensitivity, the chosen weapons.
    public const string HumanSkin = "HumanSkin";
    public const string Sensitivity = "Sensitivity";
    public const string Primary = "Primary";
    public const string Secondary = "Secondary";

    /// <summary>A weapon's camouflage: this followed by the weapon's name holds a material name or "default".</summary>
    public const string CurCamoPrefix = "CurCamo";
    public const string DefaultCamo = "default";

    /// <summary>Look sensitivity before the player has set one (read by the HUD slider and the motor alike).</summary>
    public const float DefaultSensitivity = 1.5f;
}
