using System.Collections;
using Rotfall.Game.Player;
using Rotfall.Game.Shared;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.UI;
using Rotfall.Protocol;

namespace Rotfall.Game.Match;

/// <summary>
/// The local player's HUD (the <see cref="TemplateNames.PlayerCanvas"/> template): the texts, panels and buttons other parts switch on
/// and off, the human/zombie control sets, and the HUD's own button operations.
/// </summary>
public sealed class GuiManager : Component
{
    /// <summary>Human controls that their own features show; switching back to human leaves them as they are.</summary>
    private static readonly string[] SelfManagedControls = { "SniperAim", "Remove", "SpawnMenu", "SniperPanel", "Music" };

    public static GuiManager? Instance => PerRuntime<GuiManager>.Get();

    public Text? bullets_text;
    public Text? hp_text;
    public SceneObject? players_list;
    public Transform? players_list_root;
    public Transform? zombies_list_root;
    public SceneObject? scoreboard_button;
    public SceneObject? respawn_panel;
    public SceneObject? mobile_panel;
    public Button? respawn_button;
    public SceneObject? call_heli_button;
    public SceneObject? choose_weapon_panel;
    public SceneObject? enter_heli_button;
    public SceneObject? obstacle_button;
    public SceneObject? spawn_menu;
    public SceneObject[] gravity_buttons = Array.Empty<SceneObject>();
    public SceneObject[] disable_buttons_if_zombie = Array.Empty<SceneObject>();
    public SceneObject[] enable_buttons_if_zombie = Array.Empty<SceneObject>();
    public SceneObject? redScreenPanel;
    public Transform? chat;
    public bool setPrimary;
    public bool setSecondary;
    public SceneObject? CantMovePanel;
    public Text? gameStartingIn;
    public SceneObject? FireGrenadeButton;
    public SceneObject? FreezeGrenadeButton;
    public SceneObject? RunMessage;
    public AudioClip[] countDownSounds = Array.Empty<AudioClip>();
    public Slider? SensitivitySlider;

    // The HUD's own screens (besides the fields above): the pause menu, the chat input line and the readouts.
    public Pause? pause;
    public HudChatInput? chatInput;
    public Text? fpsText;
    public SceneObject[] weapon_buttons = Array.Empty<SceneObject>();

    /// <summary>The weapon the HUD last asked the character to hold (the weapon manager may not have it).</summary>
    public string? selectedWeapon;

    public const string DefaultPrimary = "AK47";
    public const string DefaultSecondary = "Glock";
    public const string Knife = "Knife";

    /// <summary>How long the red screen shows after a hit that calls for it.</summary>
    public const float RedScreenSeconds = 0.35f;

    protected override void Awake() => PerRuntime<GuiManager>.Set(Runtime, this);

    protected override void Start()
    {
        if (SensitivitySlider != null)
            SensitivitySlider.Value = Preferences.GetFloat(PreferenceKeys.Sensitivity, PreferenceKeys.DefaultSensitivity);
        AdjustSensitivity(SensitivitySlider?.Value ?? PreferenceKeys.DefaultSensitivity);
    }

    protected override void OnDestroy() => PerRuntime<GuiManager>.Clear(Runtime, this);

    protected override void Update()
    {
        // The can't-move notice holds the local player in place (keyboard players cannot be stopped by a panel
        // over the touch stick alone).
        var controller = GameManager.Instance?.player?.GetComponent<PlayerMyController>();
        if (controller != null) controller.held = CantMovePanel.GetActive();
    }

    // ---- control sets -------------------------------------------------------------------------------------

    public void ActivateorDeactivateZombieControls()
    {
        if (GameManager.GetisZombie(Network.LocalPlayer))
        {
            foreach (var o in disable_buttons_if_zombie) o?.SetActive(false);
            foreach (var o in enable_buttons_if_zombie) o?.SetActive(true);
            return;
        }

        foreach (var o in disable_buttons_if_zombie)
        {
            if (o == null || IsSelfManaged(o.Name)) continue;
            o.SetActive(true);
        }
        foreach (var o in enable_buttons_if_zombie) o?.SetActive(false);
    }

    private static bool IsSelfManaged(string name)
    {
        foreach (var part in SelfManagedControls)
            if (name.Contains(part, StringComparison.Ordinal)) return true;
        return false;
    }

    // ---- weapon choice ------------------------------------------------------------------------------------

    public void SetPrimary(string s)
    {
        Preferences.SetString(PreferenceKeys.Primary, s ?? "");
        setPrimary = true;
    }

    public void SetSecondary(string s)
    {
        Preferences.SetString(PreferenceKeys.Secondary, s ?? "");
        setSecondary = true;
    }

    /// <summary>Makes the local character hold <paramref name="weapon"/>; "Primary" and "Secondary" stand for the stored
    /// choices. Without a weapon manager on the character nothing happens.</summary>
    public void SelectWeapon(string weapon)
    {
        if (weapon == "Primary") weapon = Stored(PreferenceKeys.Primary, DefaultPrimary);
        else if (weapon == "Secondary") weapon = Stored(PreferenceKeys.Secondary, DefaultSecondary);
        selectedWeapon = weapon;
        GameManager.Instance?.player?.SendMessage("ChangeWeapon", weapon);
    }

    /// <summary>Gives the local character a weapon and holds the primary one.</summary>
    public void AddWeapon(string s)
    {
        GameManager.Instance?.player?.SendMessage("AddWeaponToInventory", s);
        SelectWeapon("Primary");
    }

    private static string Stored(string key, string fallback)
    {
        var value = Preferences.GetString(key, fallback);
        return string.IsNullOrEmpty(value) ? fallback : value;
    }

    // ---- game-flow sequences that live on the HUD ------------------------------------------------------------

    private static int RoomPlayers => Network.InRoom ? Network.PlayerList.Count : 1;

    private static bool IsMaster => !Network.InRoom || Network.IsMasterClient;

    private static bool LocalIsZombie => GameManager.GetisZombie(Network.LocalPlayer);

    public void ShowChooseWeaponPanelFor10SecsActive(bool lateJoiner) => StartSequence(ShowChooseWeaponPanelFor10Secs(lateJoiner));

    /// <summary>The weapon choice: ten seconds with the humans held and the countdown running (a regular start),
    /// then the default weapons for whoever chose none, and on the master client the zombie draw.</summary>
    public IEnumerator ShowChooseWeaponPanelFor10Secs(bool lateJoiner)
    {
        if (RoomPlayers > 1 && !lateJoiner)
        {
            StartSequence(HumanCanMoveCounter());
            GameManager.Instance?.player?.GetComponent<FirstPersonController>()?.FreezePlayers(10f);
            // Held from the freeze on, not only from the first count a second later.
            CantMovePanel?.SetActive(true);
        }
        choose_weapon_panel?.SetActive(true);
        yield return Wait.Seconds(11f);

        if (choose_weapon_panel.GetActive())
        {
            choose_weapon_panel!.SetActive(false);
            if (!setPrimary)
            {
                SetPrimary(DefaultPrimary);
                AddWeapon(DefaultPrimary);
            }
            if (!setSecondary)
            {
                SetSecondary(DefaultSecondary);
                AddWeapon(DefaultSecondary);
            }
        }
        yield return Wait.Seconds(1f);

        if (RoomPlayers < 2 || lateJoiner) yield break;
        if (IsMaster) GameManager.Instance?.SceneObject.SendMessage("ChoosePlayersToBeZombies");
        if (!LocalIsZombie) StartSequence(RunMessageActive());
    }

    public IEnumerator RunMessageActive()
    {
        yield return Wait.Seconds(1f);
        if (!LocalIsZombie) RunMessage?.SetActive(true);
        yield return Wait.Seconds(4f);
        RunMessage?.SetActive(false);
    }

    /// <summary>"First infection after N seconds.": 10 … 0, one a second, sent by whoever is the master client at each count.</summary>
    public IEnumerator HumanCanMoveCounter()
    {
        yield return Wait.Seconds(1f);
        for (var count = 10; count >= 0; count--)
        {
            if (IsMaster) FlowRpc("HumanCountDownRPC", count);
            if (count > 0) yield return Wait.Seconds(1f);
        }
    }

    public void ZombieCanMoveCountersInChats() => StartSequence(ZombiesCanMoveCounterInChat());

    /// <summary>Master client only: the zombies' release countdown 15 … 0, each count also put in the chat.</summary>
    public IEnumerator ZombiesCanMoveCounterInChat()
    {
        for (var count = 15; count >= 0; count--)
        {
            FlowRpc("ZombieCountDownRPC", count);
            FlowRpc("DestroyAllMessages");
            FlowRpc("PostMassage", gameStartingIn?.Value ?? "");
            yield return Wait.Seconds(1f);
        }
    }

    /// <summary>The game flow and the chat share the match manager's network view; offline the call runs here.</summary>
    private static void FlowRpc(string name, params object?[] args)
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        var view = gm.NetworkView;
        if (view != null && Network.InRoom) view.RPC(name, RpcTarget.All, args);
        else gm.SceneObject.SendMessage(name, args.Length == 0 ? null : args[0]);
    }

    // ---- chat and flashes -------------------------------------------------------------------------------------

    /// <summary>The chat input's submit: an empty line sends nothing.</summary>
    public void SendMessageChat(string message)
    {
        if (string.IsNullOrWhiteSpace(message)) return;
        GameManager.Instance?.SceneObject.SendMessage("SendMessagePlayer", message);
    }

    /// <summary>The red full-screen flash (a bomb hit, a bite).</summary>
    public void FlashRedScreen()
    {
        if (redScreenPanel == null) return;
        StopSequence(_redFlash);
        _redFlash = StartSequence(RedScreenFlash());
    }

    private Sequence? _redFlash;

    private IEnumerator RedScreenFlash()
    {
        redScreenPanel?.SetActive(true);
        yield return Wait.Seconds(RedScreenSeconds);
        redScreenPanel?.SetActive(false);
    }

    // ---- respawn panel ------------------------------------------------------------------------------------

    public void RespawnPanelActive() => StartSequence(RespawnPanelEnumerator());

    public IEnumerator RespawnPanelEnumerator()
    {
        mobile_panel?.SetActive(false);
        respawn_panel?.SetActive(true);
        if (respawn_button != null) respawn_button.Interactable = false;
        yield return Wait.Seconds(2f);
        if (respawn_button != null) respawn_button.Interactable = true;
    }

    public void OnClickRespawnButton()
    {
        respawn_panel?.SetActive(false);
        mobile_panel?.SetActive(true);
        var gm = GameManager.Instance;
        gm?.StartSequence(gm.RespawnIE(0f, false));
    }

    // ---- leaving, spawning, settings ----------------------------------------------------------------------

    public void ExitLobby()
    {
        Network.LeaveRoom();
        GameManager.Instance?.reklama?.ShowInterstitial();
        Scenes.Load(SceneNames.MainMenu);
    }

    public void SpawnOject(string name) => GameManager.Instance?.SpawnOjectGui(name);

    public void ActiveSpawnMenu()
    {
        if (spawn_menu == null) return;
        spawn_menu.SetActive(!spawn_menu.ActiveSelf);
        var mode = Network.CurrentRoom?.CustomProperties.Get<string?>(PropiertiesKeys.GameMode, null);
        if (mode == GameModeNames.Zombies)
        {
            FindObject.Find(SceneObject, "HeliMenu")?.SetActive(false);
            FindObject.Find(SceneObject, "PlaneMenu")?.SetActive(false);
        }
    }

    public void ActiveGravityGunButtons(bool value)
    {
        foreach (var o in gravity_buttons) o?.SetActive(value);
    }

    /// <summary>The slider's value is used (the argument is what the slider event passes).</summary>
    public void AdjustSensitivity(float newSensitivity)
    {
        var value = SensitivitySlider?.Value ?? newSensitivity;
        var motor = GameManager.Instance?.player?.GetComponent<FirstPersonController>();
        if (motor != null)
        {
            motor.m_MouseLook.XSensitivity = value;
            motor.m_MouseLook.YSensitivity = value;
        }
        Preferences.SetFloat(PreferenceKeys.Sensitivity, value);
        Preferences.Save();
    }
}
