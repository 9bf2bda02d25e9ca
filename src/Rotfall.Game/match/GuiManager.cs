using System.Collections;
using Rotfall.Game.Player;
using Rotfall.Game.Shared;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.UI;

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

    protected override void Awake() => PerRuntime<GuiManager>.Set(Runtime, this);

    protected override void Start()
    {
        if (SensitivitySlider != null)
            SensitivitySlider.Value = Preferences.GetFloat(PreferenceKeys.Sensitivity, PreferenceKeys.DefaultSensitivity);
        AdjustSensitivity(SensitivitySlider?.Value ?? PreferenceKeys.DefaultSensitivity);
    }

    protected override void OnDestroy() => PerRuntime<GuiManager>.Clear(Runtime, this);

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
