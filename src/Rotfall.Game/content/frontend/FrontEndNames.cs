/*
 * Holds the object names shared by the code that builds the front-end screens and the code that
 * looks widgets up, so both sides refer to one constant. GdprScene, for instance, names its panels
 * and buttons from the consent group. The values are compile-time constants, so an assembly that
 * uses them must be rebuilt after a change.
 */
using Rotfall.Game.Shared;

namespace Rotfall.Game.Content.Frontend;

/// <summary>Names of the front-end widgets that automation presses and types into (kept stable on purpose).</summary>
public static class FrontEndNames
{
    // Consent screen.
    public const string ConsentYes = "Consent Yes";
    public const string ConsentNo = "Consent No";
    public const string ConsentLearnMore = "Consent Learn More";
    public const string ConsentYesPanel = "Yes Panel";
    public const string ConsentNoPanel = "No Panel";
    public const string ConsentMainPanel = "Consent Panel";
    /// <summary>
    /// GdprScene gives this name to the button on both answer panels, so it is not unique: search
    /// for it beneath the yes or no panel.
    /// </summary>
    public const string ConsentClose = "Close";

    // Title scene.
    public const string MarqueeSkip = "Skip";

    // Main menu.
    public const string MenuObject = "MainMenu";
    public const string MainPanel = "Main Panel";
    public const string NicknameField = "Nickname Field";
    public const string ConnectButton = "Connect Button";
    public const string ExitButton = "Exit Button";
    public const string SettingsButton = "Settings Button";
    public const string FirstTimePanel = "First Time Panel";
    /// <summary>
    /// The value ends with the whole text of NicknameField, so a lookup must compare full names,
    /// not endings or fragments.
    /// </summary>
    public const string FirstTimeField = "First Time Nickname Field";
    public const string FirstTimeConfirm = "First Time Confirm";

    // Lobby.
    public const string LobbyPanel = "Lobby Panel";
    /// <summary>
    /// Written without a space, unlike its neighbours.
    /// </summary>
    public const string ServerListObject = "ServerList";
    public const string RoomsTab = "Rooms Tab";
    public const string CreateTab = "Create Tab";
    public const string RoomsPage = "Rooms Page";
    public const string CreatePage = "Create Page";
    public const string QuickJoinButton = "Quick Join Button";
    public const string RefreshButton = "Refresh Button";
    public const string RoomNameField = "Room Name Field";
    public const string MapDropdown = "Map Dropdown";
    public const string ModeDropdown = "Mode Dropdown";
    public const string MaxPlayersDropdown = "Max Players Dropdown";
    public const string PropsField = "Props Field";
    public const string VehiclesField = "Vehicles Field";
    public const string CreateButton = "Create Button";

    // Settings.
    public const string SettingsPanel = "Settings Panel";
    public const string QualityDropdown = "Quality Dropdown";

    // Room list row template.
    public const string ServerButtonTemplate = TemplateNames.ServerButton;
}
