using System.Globalization;
using Rotfall.Game.AI;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.UI;
using Rotfall.Protocol;

namespace Rotfall.Game.Modes;

/// <summary>
/// The "Zombies" mode, on top of the escape flow: spawners fill the map with goblins on the master, humans win
/// at <see cref="KillsToWin"/> goblin kills, zombies when no human character is left. It has a scene object and a
/// view of its own (the spawners are its children), so switching itself off in other modes touches nothing
/// else. Every call it takes comes only from the master.
/// </summary>
public sealed class ZombieModeManager : NetworkCallbacksBehaviour
{
    public const int KillsToWin = 100;
    public const string Humans = EndCheck.Humans;
    public const string Zombies = EndCheck.Zombies;
    public const string PressRestart = "Press restart to restart the game.";
    public const string WaitingForHost = "Waiting for host to start the game...";
    private const int MaxScore = 1_000_000;

    public static ZombieModeManager? Instance => PerRuntime<ZombieModeManager>.Get();

    public int playersLeft = 1;
    public int zombiesKilled;
    public SceneObject? spawners;
    public SceneObject? endGameCanvas;
    public Text? whoWonUI;
    public Text? infoUI;
    public SceneObject? restartButton;
    public Text? killCounter;
    public bool init;

    // The survivor check is armed once a human character has been seen (at scene start nobody has spawned yet,
    // and the check would end the game at once), and again after each reset.
    private bool _armPending = true;
    private bool _humanSeen;
    private float _noHumanSince = float.NaN;
    private string? _killsText;
    private int _killsTextFor;

    /// <summary>Seconds without any human character before the zombies win.</summary>
    public const float NoHumanGrace = 2f;

    /// <summary>The winner shown on the end screen, or null while a game runs.</summary>
    public string? Winner { get; private set; }

    public bool HasEnded => endGameCanvas.GetActive();

    protected override void Awake()
    {
        PerRuntime<ZombieModeManager>.Set(Runtime, this);
        var mode = Network.CurrentRoom?.CustomProperties.Get<string?>(PropiertiesKeys.GameMode, null);
        if (mode == GameModeNames.Zombies) return;
        Enabled = false;
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy() => PerRuntime<ZombieModeManager>.Clear(Runtime, this);

    /// <summary>The restart button: the master restarts the mode and the escape flow together.</summary>
    public void Init()
    {
        if (IsMaster() && Network.CurrentRoom?.CustomProperties.Get<string?>(PropiertiesKeys.GameMode, null) == GameModeNames.Zombies)
            ResetGame();
    }

    /// <summary>Master only: one reset for both flows, through the escape flow's "RPC_ResetGame", which resets this mode too.</summary>
    public void ResetGame()
    {
        if (!IsMaster()) return;
        var escape = ZombieEscapeManager.Instance;
        if (escape != null) escape.ResetGame();
        else NetworkView?.RPC("RPC_ResetGame", RpcTarget.All);
    }

    [RemoteCall]
    public void RPC_ResetGame(NetworkMessageInfo info)
    {
        if (RemoteCallGuard.Current.FromMaster("RPC_ResetGame", info)) ResetLocally(spawn: true);
    }

    /// <summary>
    /// The mode's reset on this client. The escape flow's reset calls it with <paramref name="spawn"/> off, since
    /// the flow spawns everybody itself.
    /// </summary>
    public void ResetLocally(bool spawn)
    {
        if (!Enabled) return;
        zombiesKilled = 0;
        playersLeft = ZombieEscapeManager.RoomPlayerCount();
        spawners?.SetActive(true);
        restartButton?.SetActive(false);
        var gui = GuiManager.Instance;
        if (gui != null)
        {
            gui.respawn_panel?.SetActive(false);
            gui.mobile_panel?.SetActive(true);
        }
        var me = Network.LocalPlayer;
        GameManager.SetIsZombie(false, me);
        PlayerProperties.SetKills(me, 0);
        PlayerProperties.SetDeaths(me, 0);
        if (HasEnded)
        {
            if (spawn) GameManager.Instance?.FirstTimeSpawnPlayer();
            endGameCanvas?.SetActive(false);
        }
        Winner = null;
        init = false;
        _armPending = true;
        _humanSeen = false;
        ShowKills();
    }

    protected override void Update()
    {
        var master = IsMaster();
        if (HasEnded && master) ShowRestart();
        playersLeft = CountHumans();
        if (playersLeft > 0 && !HasEnded && !EscapeEnded() && ZombieEscapeManager.Instance is not { State: FlowState.SpawningIn })
        {
            _humanSeen = true;
            if (_armPending)
            {
                _armPending = false;
                init = true;
            }
        }
        ShowKills();
        if (!init) return;
        // The escape flow's own end removes every character, and its start respawns everybody: neither is the
        // zombies' win.
        if (EscapeEnded() || ZombieEscapeManager.Instance is { State: FlowState.SpawningIn })
        {
            init = false;
            _armPending = true;
            return;
        }
        if (playersLeft > 0 || HasEnded) _noHumanSince = float.NaN;
        else if (float.IsNaN(_noHumanSince)) _noHumanSince = GameClock.Time;
        // A respawn (a game start respawns everybody at once) leaves a moment without a human character; only a
        // lasting absence is the zombies' win.
        if (!HasEnded && master && playersLeft <= 0 && GameClock.Time - _noHumanSince >= NoHumanGrace)
        {
            init = false;
            NetworkView?.RPC("RPC_HasGameEnded", RpcTarget.All);
        }
    }

    [RemoteCall]
    public void RPC_HasGameEnded(NetworkMessageInfo info)
    {
        if (!RemoteCallGuard.Current.FromMaster("RPC_HasGameEnded", info)) return;
        // The hundredth kill wins even when no human is left: the master's end removes every human character,
        // so a player who joins the ended game would otherwise be shown the zombies' win.
        if (zombiesKilled >= KillsToWin) EndGame(Humans);
        // Nobody seen yet (a fresh scene, or just after a reset) is not "no human left".
        else if (playersLeft <= 0 && (_humanSeen || HasEnded)) EndGame(Zombies);
    }

    private void EndGame(string whoWon)
    {
        init = false;
        Winner = whoWon;
        endGameCanvas?.SetActive(true);
        if (whoWonUI != null) whoWonUI.Value = whoWon + " won!";
        spawners?.SetActive(false);
        if (IsMaster())
        {
            ShowRestart();
            foreach (var enemy in SceneObject.FindAllWithTag(Tags.Enemy)) Network.Destroy(enemy);
            // Bodies waiting for their removal go too, so the cleared map is clear for players who join now.
            foreach (var body in SceneObject.FindObjectsOfType<GoblinDamage>())
                if (body.dead && !body.SceneObject.IsDestroyed) Network.Destroy(body.SceneObject);
            // Only characters: an occupied car is tagged "Player" too and stays.
            foreach (var human in SceneObject.FindAllWithTag(Tags.Player))
                if (human.GetComponent<PlayerManager>() != null) Network.Destroy(human);
        }
        else
        {
            if (infoUI != null) infoUI.Value = WaitingForHost;
            restartButton?.SetActive(false);
        }
        GameManager.Instance?.reklama?.ShowInterstitial();
    }

    [RemoteCall]
    public void AddZombieScore(NetworkMessageInfo info)
    {
        if (!RemoteCallGuard.Current.FromMaster("AddZombieScore", info)) return;
        if (zombiesKilled < MaxScore) zombiesKilled++;
    }

    public void AddHumanScore() => playersLeft--;

    [RemoteCall]
    public void setNewPlayersScore(int _zombiesKilled, int _playersLeft, bool endgame, NetworkMessageInfo info)
    {
        var guard = RemoteCallGuard.Current;
        if (!guard.FromMaster("setNewPlayersScore", info)
            || !guard.CountInRange("setNewPlayersScore", info, _zombiesKilled, 0, MaxScore)
            || !guard.CountInRange("setNewPlayersScore", info, _playersLeft, -MaxScore, MaxScore))
            return;
        zombiesKilled = _zombiesKilled;
        playersLeft = _playersLeft;
        if (!endgame) return;
        endGameCanvas?.SetActive(true);
        spawners?.SetActive(false);
        if (infoUI != null) infoUI.Value = WaitingForHost;
    }

    public override void OnPlayerEnteredRoom(NetworkPlayer player)
    {
        if (!Enabled || !IsMaster()) return;
        NetworkView?.RPC("setNewPlayersScore", player, zombiesKilled, playersLeft, HasEnded);
        NetworkView?.RPC("RPC_HasGameEnded", player);
        WakeCreatures();
    }

    public override void OnPlayerLeftRoom(NetworkPlayer player)
    {
        if (Enabled && IsMaster()) WakeCreatures();
    }

    /// <summary>Master: every live creature re-lists its targets and runs its mind here.</summary>
    private static void WakeCreatures()
    {
        foreach (var enemy in SceneObject.FindAllWithTag(Tags.Enemy))
        {
            var net = enemy.GetComponent<GoblinNetwork>();
            if (net != null && !net.MindRunning) net.MindOn();
            enemy.GetComponent<GoblinBattleBehavior>()?.ListPlayers();
        }
    }

    public void LeaveGame() => GuiManager.Instance?.ExitLobby();

    private void ShowRestart()
    {
        if (infoUI != null) infoUI.Value = PressRestart;
        restartButton?.SetActive(true);
    }

    private void ShowKills()
    {
        if (killCounter == null) return;
        // Formatted only when the count changes: this runs every frame.
        if (_killsText == null || _killsTextFor != zombiesKilled)
        {
            _killsText = string.Create(CultureInfo.InvariantCulture, $"Goblins killed: {zombiesKilled}/{KillsToWin}");
            _killsTextFor = zombiesKilled;
        }
        if (killCounter.Value != _killsText) killCounter.Value = _killsText;
    }

    /// <summary>
    /// Humans still standing: everything tagged "Player", so a human driving a car (his character is gone while he
    /// drives, the occupied car carries the tag) still counts.
    /// </summary>
    public static int CountHumans() => SceneObject.CountWithTag(Tags.Player);

    private static bool EscapeEnded() => ZombieEscapeManager.Instance is { State: FlowState.Ended };

    private static bool IsMaster() => !Network.InRoom || Network.IsMasterClient;
}
