using System.Collections;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.UI;
using Rotfall.Protocol;

namespace Rotfall.Game.Frontend;

/// <summary>The main menu: nickname, connection to the networking service, and the switch to the lobby panel.</summary>
public sealed class MainMenu : Component, INetworkCallbacks
{
    /// <summary>Used for the connection greeting when the stored nickname is one the service would refuse.</summary>
    public const string FallbackNickname = "Player";

    public InputField? input_field;
    public SceneObject? main_menu;
    public SceneObject? multiplayer_menu;
    public ServerList? server_list;
    public bool connecting;

    private NetworkClient Client => NetworkClient.Of(Runtime);

    protected override void Awake()
    {
        if (Preferences.HasKey(PreferenceKeys.Nickname))
        {
            input_field?.SetTextWithoutNotify(Preferences.GetString(PreferenceKeys.Nickname));
            return;
        }
        var name = "Player" + Rand.Range(0, 10000);
        Preferences.SetString(PreferenceKeys.Nickname, name);
        input_field?.SetTextWithoutNotify(name);
    }

    public void SetName(string name) => Preferences.SetString(PreferenceKeys.Nickname, name ?? "");

    public void UpdateName() => input_field?.SetTextWithoutNotify(Preferences.GetString(PreferenceKeys.Nickname));

    public void Connect()
    {
        var client = Client;
        if (client.InLobby)
        {
            // Back in the menu while still connected: no new connection, just the lobby again.
            ShowLobbyPanel();
            return;
        }
        var configured = client.Settings;
        // The menu connects with every network message logged, so connection trouble can be traced.
        client.VerboseLogging = true;
        client.Connect(new NetworkSettings
        {
            Host = configured.Host,
            Port = configured.Port,
            GameVersion = ApplicationVersion.Current,
            Nickname = GreetingNickname(Preferences.GetString(PreferenceKeys.Nickname)),
            SendRate = configured.SendRate,
            TimeoutMilliseconds = configured.TimeoutMilliseconds,
        });
        connecting = true;
    }

    public void ExitGame() => Runtime.Quit();

    public void OnJoinedLobby()
    {
        if (!connecting) return;
        ShowLobbyPanel();
        // A name the service would refuse keeps the greeting name (it would only be turned down).
        if (NameRules.TryNormalizeNickname(Preferences.GetString(PreferenceKeys.Nickname), out var nickname, out _) &&
            nickname != Client.LocalPlayer.NickName)
            Client.LocalPlayer.NickName = nickname;
    }

    /// <summary>A lost connection puts the main panel back, so the player can connect again.</summary>
    public void OnDisconnected(DisconnectCause cause)
    {
        if (multiplayer_menu == null || !multiplayer_menu.ActiveSelf) return;
        multiplayer_menu.SetActive(false);
        main_menu?.SetActive(true);
    }

    public IEnumerator ShowServerList()
    {
        yield return Wait.Seconds(0.2f);
        server_list?.UpdateServerList();
    }

    private void ShowLobbyPanel()
    {
        main_menu?.SetActive(false);
        multiplayer_menu?.SetActive(true);
        StartSequence(ShowServerList());
    }

    /// <summary>
    /// The service needs a name to greet us with; the stored one is set again once in the lobby. A name the
    /// service refuses (empty, too long, control characters) would only make the connection fail silently.
    /// </summary>
    internal static string GreetingNickname(string? stored) =>
        NameRules.TryNormalizeNickname(stored, out var nickname, out _) ? nickname : FallbackNickname;
}
