using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Content.Hud;

/// <summary>
/// The match scene's own screens, which outlive the local HUD: the end-of-game panel (winner, restart notice,
/// both score lists) and the waiting banner with the player count. Built by <see cref="MatchScreensTemplate"/>.
/// </summary>
public sealed record MatchScreens(
    SceneObject Root,
    SceneObject EndGamePanel,
    Text WhoWon,
    Text Info,
    Transform HumansList,
    Transform ZombiesList,
    SceneObject WaitingPanel,
    Text PlayerCount);
