using Rotfall.Game.Content.Audio;
using Rotfall.Game.Content.Hud;
using Rotfall.Game.Content.Match;
using Rotfall.Game.Match;
using Rotfall.Game.Modes;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Content.Modes;

/// <summary>
/// The game-mode step of the escape flow: the match's end and waiting screens, and the flow itself on the match
/// manager's object (its remote calls share that view). The scoreboard fills the end screen's lists.
/// </summary>
public static class ZombieEscapeMode
{
    public static void Build(GameModeContext context)
    {
        var rt = Runtime.Current;
        if (rt.Templates.Load(ScoreRowTemplate.Name) == null) ScoreRowTemplate.Register(rt);
        var screens = MatchScreensTemplate.Build(rt);

        var score = SceneObject.FindObjectOfType<ScoreManager>(includeInactive: true);
        if (score != null)
        {
            score.player_button_template = rt.Templates.Load(ScoreRowTemplate.Name);
            score.endgamepanel_players_list_root = screens.HumansList;
            score.endgamepanel_zombies_list_root = screens.ZombiesList;
        }

        var manager = context.Manager.SceneObject;
        if (manager.GetComponent<AudioSource>() == null) manager.AddComponent(new AudioSource { PlayOnAwake = false, SpatialBlend = 0f });
        var flow = manager.AddComponent(new ZombieEscapeManager
        {
            endGamePanel = screens.EndGamePanel,
            waitingForGameToStartPanel = screens.WaitingPanel,
            whoWonUI = screens.WhoWon,
            infoUI = screens.Info,
            playerCount = screens.PlayerCount,
            HumanWinSound = Sounds.Clip(ClipNames.HumansWin),
            ZombieWinSound = Sounds.Clip(ClipNames.ZombiesWin),
        });
        Level.EscapeLevel.Wire(flow);
    }
}
