using System.Collections;
using System.Globalization;
using Rotfall.Game.Level;
using Rotfall.Game.Level.Gates;
using Rotfall.Game.Level.Platform;
using Rotfall.Game.Match;
using Rotfall.Game.Player;
using Rotfall.Game.Shared;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.UI;
using Rotfall.Protocol;

namespace Rotfall.Game.Modes;

/// <summary>
/// The game flow of every match: wait for two players, start a game of humans, ten seconds of weapon choice
/// with frozen humans, draw the first zombies, hold them fifteen seconds, end when everybody or nobody is a
/// zombie (or on the rescue helicopter's verdict), show the end screen and restart fifteen seconds later with the
/// level put back (<see cref="LevelReset"/>). The master client decides; every client
/// shows. Sits on the match manager's object and shares its network view; every flow call is taken only from
/// the master client.
/// </summary>
public sealed class ZombieEscapeManager : NetworkCallbacksBehaviour
{
    public const string WaitingForMorePlayers = "Waiting for more players to join";
    public const string RestartNotice = "Game will restart in 10 seconds";
    public const string ZombiesReleased = "Zombies have been released!";
    public const int HumanCountdownFrom = 10;
    public const int ZombieCountdownStart = 15;
    public const float RestartDelay = 15f;

    /// <summary>The five weapon buttons of the HUD, hidden while players spawn in.</summary>
    public static readonly string[] WeaponButtons = { "Weapon", "Weapon (1)", "Weapon (2)", "Weapon (3)", "Weapon (4)" };

    public static ZombieEscapeManager? Instance => PerRuntime<ZombieEscapeManager>.Get();

    public int playersLeft;
    public int zombiesLeft;
    public SceneObject? endGamePanel;
    public SceneObject? waitingForGameToStartPanel;
    public Text? whoWonUI;
    public Text? infoUI;
    public Text? playerCount;
    public int minPlayerAmount = 2;
    public bool endGame = true;
    public AudioClip? HumanWinSound;
    public AudioClip? ZombieWinSound;
    public List<int> listNumbers = new();

    // The level objects a restart puts back (any may be missing) and the rescue helicopter whose arrival ends a game.
    public SceneObject? heli;
    public SceneObject?[] obstacles = Array.Empty<SceneObject?>();
    public CanOnlyBreaknOne? canOnlyBreaknOne;
    public GateButton? gateButton;
    public SceneObject? floorButton;
    public MovingPlatform? movingPlatform;

    /// <summary>Whether a zombie was drawn (or seen) in the running game: only then can the humans win by the count.</summary>
    public bool zombieDrawn;

    private int _lastZombieCount = -1;
    private GuiManager? _hud;

    public FlowState State { get; private set; } = FlowState.Waiting;

    /// <summary>The winner of the last ended game while its end screen is up; null otherwise.</summary>
    public string? Winner { get; private set; }

    private GameManager? Manager => GameManager.Instance;

    protected override void Awake() => PerRuntime<ZombieEscapeManager>.Set(Runtime, this);

    protected override void OnDestroy() => PerRuntime<ZombieEscapeManager>.Clear(Runtime, this);

    // ---- A. scene start -----------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        minPlayerAmount = 2;
        UpdatePlayerCount();
        if (RoomPlayerCount() >= minPlayerAmount) return;
        // Alone (or offline): play at once; the game starts when somebody comes.
        StartSequence(ChatReminder());
        StartSequence(StartWaiting());
        Manager?.FirstTimeSpawnPlayer();
    }

    private IEnumerator ChatReminder()
    {
        while (true)
        {
            yield return Wait.Seconds(6f);
            if (GuiManager.Instance != null) ChatManager.Instance?.PostMassage(WaitingForMorePlayers);
        }
    }

    /// <summary>Every client waits; whoever is master once enough are in sends the start (a new master carries on).</summary>
    private IEnumerator StartWaiting()
    {
        while (endGame)
        {
            yield return Wait.Seconds(1f);
            if (RoomPlayerCount() < minPlayerAmount || !IsMaster()) continue;
            NetworkView?.RPC("GameStarted", RpcTarget.All);
            yield break;
        }
    }

    protected override void Update()
    {
        // A new HUD is the local player's new first spawn.
        var gui = GuiManager.Instance;
        if (gui == null || ReferenceEquals(gui, _hud)) return;
        _hud = gui;
        OnHudStarted(gui);
    }

    /// <summary>The HUD's first activation: a lone player still gets the weapon panel.</summary>
    public void OnHudStarted(GuiManager gui)
    {
        if (RoomPlayerCount() >= minPlayerAmount) return;
        gui.StopAllSequences();
        gui.ShowChooseWeaponPanelFor10SecsActive(false);
    }

    // ---- B. start and spawn-in ----------------------------------------------------------------------------

    [RemoteCall]
    public void GameStarted(NetworkMessageInfo info)
    {
        if (!Guard.FromMaster("GameStarted", info) || !endGame) return;
        StopAllSequences();
        ChatManager.Instance?.DestroyAllMessages();
        if (IsMaster())
            foreach (var p in Players()) GameManager.SetIsZombie(false, p);

        waitingForGameToStartPanel?.SetActive(false);
        endGamePanel?.SetActive(false);
        Manager?.FirstTimeSpawnPlayer();
        if (Manager != null) Manager.dontDoFirstTime = false;
        endGame = false;
        zombieDrawn = false;
        _lastZombieCount = -1;
        Winner = null;
        State = FlowState.SpawningIn;
        if (Network.IsMasterClient) SetRoomOpen(false);
        StartSequence(SpawnIn());
    }

    private IEnumerator SpawnIn()
    {
        while (State == FlowState.SpawningIn)
        {
            yield return Wait.Seconds(1f);
            if (State != FlowState.SpawningIn) yield break;
            if (SceneObject.FindObjectsOfType<FirstPersonController>().Length != RoomPlayerCount())
            {
                var gui = GuiManager.Instance;
                if (gui != null)
                {
                    gui.SelectWeapon(GuiManager.Knife);
                    gui.CantMovePanel?.SetActive(true);
                    ShowWeaponButtons(gui, false);
                }
                var chat = ChatManager.Instance?.NetworkView;
                chat?.RPC("DestroyAllMessages", RpcTarget.All);
                chat?.RPC("PostMassage", RpcTarget.All, ChatManager.WaitingForPlayersToSpawnIn);
                continue;
            }
            // Everybody is in; the others keep looking until the master's call arrives.
            if (IsMaster()) NetworkView?.RPC("ChooseWeapon", RpcTarget.All);
        }
    }

    // ---- C. weapon choice and the human countdown ---------------------------------------------------------

    [RemoteCall]
    public void ChooseWeapon(NetworkMessageInfo info)
    {
        if (!Guard.FromMaster("ChooseWeapon", info) || State != FlowState.SpawningIn) return;
        State = FlowState.WeaponChoice;
        var gui = GuiManager.Instance;
        if (gui == null) return;
        gui.StopAllSequences();
        gui.ShowChooseWeaponPanelFor10SecsActive(false);
        ShowWeaponButtons(gui, true);
    }

    [RemoteCall]
    public void HumanCountDownRPC(int count, NetworkMessageInfo info)
    {
        if (!Guard.FromMaster("HumanCountDownRPC", info) || !Guard.CountInRange("HumanCountDownRPC", info, count, 0, HumanCountdownFrom)) return;
        var gui = GuiManager.Instance;
        if (gui == null) return;
        if (count == 0) gui.CantMovePanel?.SetActive(false);
        else if (count == HumanCountdownFrom) gui.CantMovePanel?.SetActive(true);
        if (gui.gameStartingIn != null) gui.gameStartingIn.Value = HumanCountdownText(count);
        PlayCountdownSound(gui, count);
    }

    // ---- D. the zombie draw -------------------------------------------------------------------------------

    /// <summary>Master only: turns 1–5 players (by room size) into zombies and starts their countdown.</summary>
    public void ChoosePlayersToBeZombies()
    {
        if (!IsMaster()) return;
        var players = Players();
        var amount = ZombieDraw.ZombiesFor(players.Count);
        if (amount == 0) return;
        listNumbers.Clear();
        ChooseRandomNum(0, 10 * players.Count, amount);
        // A player named by two draws becomes a zombie once.
        var chosen = ZombieDraw.ChosenIndices(listNumbers, players.Count);
        foreach (var i in chosen) RpcTo("ZombieChoosen", players[i]);
        foreach (var i in chosen) GameManager.SetIsZombie(true, players[i]);
        zombieDrawn = true;
        NetworkView?.RPC("ZombieCounterInChat", RpcTarget.MasterClient);
    }

    public void ChooseRandomNum(int min, int max, int amountToMakeZombe) =>
        ZombieDraw.ChooseRandomNum(listNumbers, min, max, amountToMakeZombe);

    [RemoteCall]
    public void ZombieChoosen(NetworkMessageInfo info)
    {
        if (!Guard.FromMaster("ZombieChoosen", info)) return;
        // Without a character (still loading) only the flag changes; the next spawn reads it.
        var character = Manager?.player;
        var health = character != null ? character.GetComponent<PlayerManager>() : null;
        if (health != null)
        {
            health.DontSendKillMessage();
            health.TakeDamage(100f, "", "Zombie");
        }
        GameManager.SetIsZombie(true, Network.LocalPlayer);
    }

    [RemoteCall]
    public void ZombieCounterInChat(NetworkMessageInfo info)
    {
        if (!Guard.FromMaster("ZombieCounterInChat", info) || !IsMaster()) return;
        var gui = GuiManager.Instance;
        if (gui != null) gui.ZombieCanMoveCountersInChats();
        else StartSequence(ZombieCountdownFrom(ZombieCountdownStart));
        if (RoomPlayerCount() > 1) SetRoomOpen(true);
    }

    [RemoteCall]
    public void ZombieCountDownRPC(int count, NetworkMessageInfo info)
    {
        if (!Guard.FromMaster("ZombieCountDownRPC", info) || !Guard.CountInRange("ZombieCountDownRPC", info, count, 0, ZombieCountdownStart)) return;
        if (endGame) return;
        zombieDrawn = true;
        _lastZombieCount = count;
        State = count > 0 ? FlowState.ZombiesHeld : FlowState.Running;
        var gui = GuiManager.Instance;
        if (gui == null) return;
        var avatar = Manager?.player;
        if (count > 0 && avatar != null && avatar.Tag.Contains("Zombie", StringComparison.Ordinal)) gui.CantMovePanel?.SetActive(true);
        if (count == 0) gui.CantMovePanel?.SetActive(false);
        if (gui.gameStartingIn != null) gui.gameStartingIn.Value = ZombieCountdownText(count);
    }

    public static string ZombieCountdownText(int count) => count == 0
        ? ZombiesReleased
        : string.Create(CultureInfo.InvariantCulture, $"Zombies will be released after {count} seconds.");

    /// <summary>
    /// The rest of a zombie countdown whose master left: without it the zombies would stay held all game. The
    /// countdown the draw starts is the HUD's own.
    /// </summary>
    private IEnumerator ZombieCountdownFrom(int from)
    {
        for (var count = from; count >= 0; count--)
        {
            if (!IsMaster() || endGame) yield break;
            NetworkView?.RPC("ZombieCountDownRPC", RpcTarget.All, count);
            NetworkView?.RPC("DestroyAllMessages", RpcTarget.All);
            NetworkView?.RPC("PostMassage", RpcTarget.All, ZombieCountdownText(count));
            yield return Wait.Seconds(1f);
        }
    }

    public static string HumanCountdownText(int count) =>
        string.Create(CultureInfo.InvariantCulture, $"First infection after {count} seconds.");

    /// <summary>The tick sound for <paramref name="count"/> (entry count − 1), when the HUD has one.</summary>
    private static void PlayCountdownSound(GuiManager gui, int count)
    {
        if (count <= 0 || count > gui.countDownSounds.Length) return;
        var clip = gui.countDownSounds[count - 1];
        var source = gui.GetComponent<AudioSource>();
        if (clip != null && source != null) source.PlayOneShot(clip);
    }

    private static void ShowWeaponButtons(GuiManager gui, bool shown)
    {
        foreach (var name in WeaponButtons) FindObject.Find(gui.SceneObject, name)?.SetActive(shown);
    }

    // ---- E. the end check ---------------------------------------------------------------------------------

    /// <summary>Asked by every client 3 s after an infection; only the master decides and ends the game.</summary>
    [RemoteCall]
    public void HasGameEnded() => DelayedCheckHasGameEnd();

    public void DelayedCheckHasGameEnd()
    {
        var players = Players();
        zombiesLeft = 0;
        playersLeft = 0;
        foreach (var p in players)
        {
            if (GameManager.GetisZombie(p)) zombiesLeft++;
            else playersLeft++;
        }
        if (!IsMaster()) return;
        var winner = EndCheck.Winner(zombiesLeft, playersLeft, players.Count, zombieDrawn, endGame,
            endGamePanel.GetActive(), waitingForGameToStartPanel.GetActive());
        if (winner != null)
        {
            NetworkView?.RPC("EndGame", RpcTarget.All, winner);
            return;
        }
        // The rescue's verdict, once the side tests found nothing and the check did not stop early.
        if (endGame || endGamePanel.GetActive() || waitingForGameToStartPanel.GetActive()) return;
        var rescue = LevelReset.RescueVerdict(this);
        if (rescue != null) NetworkView?.RPC("EndGame", RpcTarget.All, rescue);
    }

    // ---- F. the end ---------------------------------------------------------------------------------------

    [RemoteCall]
    public void EndGame(string whoWon, NetworkMessageInfo info)
    {
        if (!Guard.FromMaster("EndGame", info)) return;
        if (!EndCheck.IsWinnerName(whoWon))
        {
            Guard.Refuse("EndGame", info, "unknown winner");
            return;
        }
        endGame = true;
        State = FlowState.Ended;
        Winner = whoWon;
        if (IsMaster()) SetRoomOpen(true);

        var gm = Manager;
        gm?.scene_camera?.SetActive(true);
        if (gm?.player != null) Network.Destroy(gm.player);
        var hud = SceneObject.FindWithTag(Tags.PlayerCanvas);
        if (hud != null)
        {
            // Gone at once, so nothing the HUD still runs this frame acts on a finished game.
            hud.SetActive(false);
            Destroy(hud);
        }

        ScoreManager.Instance?.UpdateEndGameScoreboard();
        endGamePanel?.SetActive(true);
        if (whoWonUI != null) whoWonUI.Value = whoWon + " won!";
        var clip = whoWon == EndCheck.Zombies ? ZombieWinSound : HumanWinSound;
        var source = GetComponent<AudioSource>();
        if (clip != null && source != null) source.PlayOneShot(clip);
        if (infoUI != null) infoUI.Value = RestartNotice;
        if (IsMaster())
        {
            // One pending restart, however many end calls arrive.
            CancelInvoke(nameof(ResetGame));
            Invoke(nameof(ResetGame), RestartDelay);
        }
        NetworkView?.RPC("DestroyPlayer", RpcTarget.All);
    }

    /// <summary>Every client removes its own avatar; only honoured while the game is over.</summary>
    [RemoteCall]
    public void DestroyPlayer(NetworkMessageInfo info)
    {
        if (!endGame)
        {
            Guard.Refuse("DestroyPlayer", info, "no game has ended");
            return;
        }
        var gm = Manager;
        if (gm?.player != null) Network.Destroy(gm.player);
    }

    // ---- G. restart ---------------------------------------------------------------------------------------

    /// <summary>Master only. Running a reset cancels any other pending one.</summary>
    public void ResetGame()
    {
        if (!IsMaster()) return;
        CancelInvoke(nameof(ResetGame));
        NetworkView?.RPC("RPC_ResetGame", RpcTarget.All);
    }

    [RemoteCall]
    public void RPC_ResetGame(NetworkMessageInfo info)
    {
        if (!Guard.FromMaster("RPC_ResetGame", info)) return;
        // One restart for both flows: the "Zombies" mode resets here too, and its end restarts this flow.
        var mode = ZombieModeManager.Instance;
        var modeEnded = mode != null && mode.Enabled && mode.HasEnded;
        mode?.ResetLocally(spawn: false);
        // Only an ended or abandoned game restarts; a late second reset finds the next game running and changes nothing.
        if (State != FlowState.Ended && !Abandoned && !modeEnded)
        {
            Log.Debug("RPC_ResetGame ignored: no game has ended");
            return;
        }
        CancelInvoke(nameof(ResetGame));
        StopAllSequences();
        endGame = true;
        if (IsMaster()) SetRoomOpen(true);
        var gui = GuiManager.Instance;
        if (gui != null)
        {
            gui.respawn_panel?.SetActive(false);
            gui.mobile_panel?.SetActive(true);
        }
        LevelReset.ResetLevelObjects(this);
        var me = Network.LocalPlayer;
        GameManager.SetIsZombie(false, me);
        PlayerProperties.SetKills(me, 0);
        PlayerProperties.SetDeaths(me, 0);
        endGamePanel?.SetActive(false);
        LevelReset.ResetHeli(this);
        State = FlowState.Waiting;
        Winner = null;
        if (RoomPlayerCount() < minPlayerAmount)
        {
            StartSequence(ChatReminder());
            Manager?.FirstTimeSpawnPlayer();
        }
        StartSequence(StartWaiting());
    }

    // ---- H. and I. players coming and going ---------------------------------------------------------------

    public override void OnPlayerEnteredRoom(NetworkPlayer player)
    {
        UpdatePlayerCount();
        if (!IsMaster() || endGame) return;
        GameManager.SetIsZombie(false, player);
        RpcTo("StartGameForLateJoiner", player);
    }

    [RemoteCall]
    public void StartGameForLateJoiner(NetworkMessageInfo info)
    {
        if (!Guard.FromMaster("StartGameForLateJoiner", info) || !endGame || State == FlowState.Ended) return;
        // Late joiners come only after the draw (the room is closed before it).
        endGame = false;
        zombieDrawn = true;
        State = FlowState.Running;
        waitingForGameToStartPanel?.SetActive(false);
        Manager?.FirstTimeSpawnPlayer();
        Invoke(nameof(ChooseWeaponForLateJoiner), 1f);
    }

    public void ChooseWeaponForLateJoiner()
    {
        var gui = GuiManager.Instance;
        if (gui == null) return;
        gui.StopAllSequences();
        if (Manager?.player?.Tag == Tags.Player)
            gui.ShowChooseWeaponPanelFor10SecsActive(true);
    }

    public override void OnPlayerLeftRoom(NetworkPlayer player)
    {
        UpdatePlayerCount();
        if (!IsMaster()) return;
        if (Abandoned)
        {
            ResetGame();
            return;
        }
        if (infoUI != null) infoUI.Value = RestartNotice;
        var gm = Manager;
        if (gm != null && gm.LoadingScreen.GetActive() && gm.player == null && RoomPlayerCount() < minPlayerAmount)
        {
            StartSequence(ChatReminder());
            StartSequence(StartWaiting());
            gm.FirstTimeSpawnPlayer();
        }
        if (endGamePanel.GetActive()) ResetGame();
        ScoreManager.Instance?.UpdateEndGameScoreboard();
        if (!endGame) DelayedCheckHasGameEnd();
    }

    public override void OnMasterClientSwitched(NetworkPlayer newMasterClient)
    {
        // The zombie countdown lives on the master that drew; a new master takes it over where it stopped.
        if (!newMasterClient.IsLocal || State != FlowState.ZombiesHeld || _lastZombieCount <= 0) return;
        StartSequence(ZombieCountdownFrom(_lastZombieCount - 1));
    }

    public override void OnPlayerPropertiesUpdate(NetworkPlayer target, PropertyTable changed)
    {
        if (!endGame && GameManager.GetisZombie(target)) zombieDrawn = true;
    }

    // ---- the rest -----------------------------------------------------------------------------------------

    public void ShowAd() => Manager?.reklama?.ShowInterstitial();

    public void Leave() => Network.Disconnect();

    /// <summary>Players in the room (just the local one offline).</summary>
    public static IReadOnlyList<NetworkPlayer> Players() =>
        Network.InRoom ? Network.PlayerList : new[] { Network.LocalPlayer };

    public static int RoomPlayerCount() => Network.InRoom ? Network.PlayerList.Count : 1;

    private static RemoteCallGuard Guard => RemoteCallGuard.Current;

    /// <summary>
    /// A game that lost its players before the draw cannot go on: nobody would ever be drawn, and the room would
    /// stay closed to anyone who could make up the numbers. It goes back to waiting.
    /// </summary>
    private bool Abandoned => !endGame && !zombieDrawn && RoomPlayerCount() < minPlayerAmount;

    private static bool IsMaster() => !Network.InRoom || Network.IsMasterClient;

    // Offline the one player is this client, and the call runs here.
    private void RpcTo(string call, NetworkPlayer player) => NetworkView?.RPC(call, player);

    private static void SetRoomOpen(bool open)
    {
        var room = Network.CurrentRoom;
        if (room == null) return;
        room.IsOpen = open;
        room.IsVisible = open;
    }

    private void UpdatePlayerCount()
    {
        if (playerCount == null) return;
        playerCount.Value = string.Create(CultureInfo.InvariantCulture,
            $"We have {RoomPlayerCount()} out of {minPlayerAmount} needed to start the game.");
    }
}
