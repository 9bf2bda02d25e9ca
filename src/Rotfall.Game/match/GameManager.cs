using System.Collections;
using System.Numerics;
using Rotfall.Game.Frontend;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;

namespace Rotfall.Game.Match;

/// <summary>
/// The match's own singleton: spawns and respawns the local character over the network, keeps every player's
/// zombie flag, creates room-owned objects on the master client for whoever asks, and goes back to the menu
/// when the connection drops. Game modes decide when to spawn; this carries it out.
/// </summary>
public sealed class GameManager : NetworkCallbacksBehaviour
{
    public const string IsZombieKey = "isZombie";
    public const float SpawnCooldown = 0.6f;

    /// <summary>How far from his character a player may ask for an object.</summary>
    public const float SpawnReach = 10f;

    public static GameManager? Instance
    {
        get => PerRuntime<GameManager>.Get();
    }

    public Transform[] spawn_points = Array.Empty<Transform>();
    public SceneObject? player;
    public SceneObject? scene_camera;
    public Reklama? reklama;
    public bool spawn_process;
    public SceneObject? LoadingScreen;
    public bool dontDoFirstTime;

    private readonly Dictionary<int, float> _lastSpawnBy = new();

    // ---- zombie flag --------------------------------------------------------------------------------------

    public static void SetIsZombie(bool newisZombie, NetworkPlayer? player) =>
        player?.SetCustomProperties(new PropertyTable { [IsZombieKey] = newisZombie });

    /// <summary>The player's "isZombie" property; missing (or not a boolean) reads as false.</summary>
    public static bool GetisZombie(NetworkPlayer? player) => player?.CustomProperties.Get(IsZombieKey, false) ?? false;

    // ---- lifecycle ----------------------------------------------------------------------------------------

    protected override void Awake() => PerRuntime<GameManager>.Set(Runtime, this);

    protected override void Start()
    {
        SetIsZombie(false, Network.LocalPlayer);
        var r = Rand.Range(0, 100);
        Preferences.SetInt(PreferenceKeys.HumanSkin, r < 51 ? 2 : 1);
    }

    protected override void OnDestroy() => PerRuntime<GameManager>.Clear(Runtime, this);

    // ---- spawning -----------------------------------------------------------------------------------------

    public void FirstTimeSpawnPlayer()
    {
        if (player != null) Network.Destroy(player);
        var hud = SceneObject.FindWithTag(Tags.PlayerCanvas);
        if (hud != null) Destroy(hud);
        // Two spawns asked before the first has run (a late joiner's start meeting a game start) make one
        // character and one HUD, not two of each.
        StopSequence(_firstSpawn);
        _firstSpawn = StartSequence(SpawnPlayer(0f));
    }

    private Sequence? _firstSpawn;

    public IEnumerator SpawnPlayer(float respawnTime)
    {
        yield return Wait.Seconds(respawnTime);
        Templates.Instantiate(TemplateNames.PlayerCanvas);
        var spawn = DrawSpawnPoint();
        player = Network.Instantiate(CurrentCharacterTemplate(), spawn.Position, spawn.Rotation, 0);
        GuiManager.Instance?.ActivateorDeactivateZombieControls();
        scene_camera?.SetActive(false);
    }

    public void Respawn(float respawnTime, bool wasHuman) => StartSequence(RespawnIE(respawnTime, wasHuman));

    public IEnumerator RespawnIE(float respawnTime, bool wasHuman)
    {
        yield return Wait.Seconds(respawnTime);

        // The death place, read before the old character goes.
        var hadPlayer = player != null;
        var deathPosition = hadPlayer ? player!.Transform.Position : Vector3.Zero;
        var deathRotation = hadPlayer ? player!.Transform.Rotation : Quaternion.Identity;
        if (player != null) Network.Destroy(player);

        var hud = SceneObject.FindWithTag(Tags.PlayerCanvas);
        FindObject.Find(hud, "CarKeys")?.SetActive(false);

        var spawn = DrawSpawnPoint();
        var gui = GuiManager.Instance;
        var local = Network.LocalPlayer;
        if (GetisZombie(local))
        {
            if (gui?.CantMovePanel.GetActive() == true || !dontDoFirstTime) dontDoFirstTime = true;
            else if (hadPlayer) Network.Instantiate(TemplateNames.DeadZombie, deathPosition, deathRotation, 0);

            player = Network.Instantiate(TemplateNames.ZombieBoss, spawn.Position, spawn.Rotation, 0);
            gui?.ActivateorDeactivateZombieControls();
        }
        else
        {
            // A fallen human rises as a zombie on the spot.
            if (!hadPlayer) (deathPosition, deathRotation) = (spawn.Position, spawn.Rotation);
            player = Network.Instantiate(TemplateNames.ZombieBoss, deathPosition, deathRotation, 0);
            PlayerProperties.SetDeaths(local, 0);
            PlayerProperties.SetKills(local, 0);
            SetIsZombie(true, local);
            gui?.ActivateorDeactivateZombieControls();
            Invoke(nameof(WaitToEndGame), 3f);
        }
    }

    public void DelayedPlayerDestroy()
    {
        if (player != null) Network.Destroy(player);
    }

    public void WaitToEndGame() => NetworkView?.RPC("HasGameEnded", RpcTarget.All);

    // ---- room-owned objects -------------------------------------------------------------------------------

    public void SpawnObject(string name, Vector3 position)
    {
        if (spawn_process) return;
        StartSequence(SpawnCooldownSequence());
        if (Network.IsMasterClient || !Network.InRoom) SpawnObjectMaster(name, position);
        else NetworkView?.RPC("SpawnObjectMaster", RpcTarget.MasterClient, name, position);
    }

    public void SpawnObjectMaster(string name, Vector3 position)
    {
        if (string.IsNullOrEmpty(name)) return;
        Network.InstantiateRoomObject(name, position, Quaternion.Identity, 0, null);
    }

    /// <summary>
    /// A request from the network: only what the spawn menu offers, near the sender's own character, and at
    /// most one per sender per cool-down (a client that skips its own cool-down gains nothing).
    /// </summary>
    [RemoteCall]
    public void SpawnObjectMaster(string name, Vector3 position, NetworkMessageInfo info)
    {
        var guard = RemoteCallGuard.Current;
        if (!SpawnMenu.Offers(name)) { guard.Refuse("SpawnObjectMaster", info, "not a spawn-menu entry"); return; }
        if (!VectorUtil.IsFinite(position)) { guard.Refuse("SpawnObjectMaster", info, "position is not finite"); return; }
        var character = RemoteCallGuard.LiveCharacterOf(info.Sender);
        if (character == null || Vector3.Distance(character.Transform.Position, position) > SpawnReach)
        {
            guard.Refuse("SpawnObjectMaster", info, "not within reach of the sender's character");
            return;
        }
        var actor = info.Sender!.ActorNumber;
        if (_lastSpawnBy.TryGetValue(actor, out var last) && GameClock.Time - last < SpawnCooldown)
        {
            guard.Refuse("SpawnObjectMaster", info, "cool-down");
            return;
        }
        _lastSpawnBy[actor] = GameClock.Time;
        SpawnObjectMaster(name, position);
    }

    public void SpawnOjectGui(string name)
    {
        if (player == null) return;
        var t = player.Transform;
        SpawnObject(name, t.Position + VectorUtil.Up * 2f + t.Forward * 4f);
    }

    private IEnumerator SpawnCooldownSequence()
    {
        spawn_process = true;
        yield return Wait.Seconds(SpawnCooldown);
        spawn_process = false;
    }

    // ---- connection ---------------------------------------------------------------------------------------

    public override void OnDisconnected(DisconnectCause cause)
    {
        reklama?.ShowInterstitial();
        Scenes.Load(SceneNames.MainMenu);
    }

    // ---- helpers ------------------------------------------------------------------------------------------

    /// <summary>The character template for the local player right now: zombie, or the chosen human skin.</summary>
    public string CurrentCharacterTemplate()
    {
        if (GetisZombie(Network.LocalPlayer)) return TemplateNames.ZombieBoss;
        var name = TemplateNames.HumanPrefix + Preferences.GetInt(PreferenceKeys.HumanSkin, 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A hand-edited preference must not leave the player without a body.
        return Templates.Load(name) != null ? name : TemplateNames.Human1;
    }

    /// <summary>The spawn points that still exist (a map reload can destroy some under us).</summary>
    public Transform[] LiveSpawnPoints() => spawn_points.Where(p => p != null && !p.SceneObject.IsDestroyed).ToArray();

    private (Vector3 Position, Quaternion Rotation) DrawSpawnPoint()
    {
        var points = LiveSpawnPoints();
        if (points.Length == 0) return (Transform.Position, Transform.Rotation);
        var t = points[Rand.Range(0, points.Length)];
        return (t.Position, t.Rotation);
    }
}
