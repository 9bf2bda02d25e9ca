namespace Rotfall.Game.Content.Hud;

/// <summary>Object names of the HUD that other parts and the automation look up with <c>FindObject.Find</c>.</summary>
public static class HudNames
{
    public const string Chat = "Chat";
    public const string ChatInput = "ChatInput";
    public const string ChatInputField = "ChatInputField";
    public const string ScoreButton = "Score";
    public const string Scoreboard = "Scoreboard";
    public const string HumansList = "HumansList";
    public const string ZombiesList = "ZombiesList";
    public const string ChooseWeaponPanel = "ChooseWeaponPanel";
    public const string WeaponBar = "WeaponBar";
    public const string PauseMenu = "PauseMenu";
    public const string ResumeButton = "ResumeButton";
    public const string LeaveButton = "LeaveButton";
    public const string TouchControlsToggle = "TouchControlsToggle";
    public const string MobilePanel = "MobilePanel";
    public const string RespawnPanel = "RespawnPanel";
    public const string RespawnButton = "RespawnButton";
    public const string CantMovePanel = "CantMovePanel";
    public const string RunMessage = "RunMessage";
    public const string RedScreenPanel = "RedScreenPanel";
    public const string GameStartingIn = "GameStartingIn";
    public const string FpsText = "FpsText";
    public const string HpText = "HpText";
    public const string BulletsText = "BulletsText";

    /// <summary>The five weapon buttons, keys 1 to 5.</summary>
    public static readonly string[] WeaponButtons = { "Weapon", "Weapon (1)", "Weapon (2)", "Weapon (3)", "Weapon (4)" };

    /// <summary>The weapon-choice panel's buttons are named after the weapon they choose.</summary>
    public static readonly string[] Primaries = { "AK47", "M4A1", "Shotgun", "Sniper", "RPG", "GrenadeLauncher", "FlameThrower" };

    public static readonly string[] Secondaries = { "Glock" };

    // The end-of-game and waiting screens belong to the match scene (the HUD is destroyed when a game ends).
    public const string MatchScreens = "MatchScreens";
    public const string EndGamePanel = "EndGamePanel";
    public const string WhoWon = "WhoWon";
    public const string EndInfo = "EndInfo";
    public const string EndHumansList = "EndHumansList";
    public const string EndZombiesList = "EndZombiesList";
    public const string WaitingPanel = "WaitingForGameToStartPanel";
    public const string PlayerCount = "PlayerCount";
    public const string ScoreRow = "ScoreRow";
}
