/*
 * Holds the runners that turn one script step into player actions: answering consent, setting the
 * nickname, connecting, creating, joining or leaving a room, and waiting. Run picks an iterator,
 * and Advance moves it on whenever its current wait is met. The lobby runners build on one
 * another: ReachMenu comes first, InLobby adds the lobby panel, ShowRooms the room list. They
 * share _networkFailure, which the network callbacks fill and the waits read for their messages.
 * The step timeout counts from the start of the step, across all its waits.
 */
using Rotfall.Game.Content.Frontend;
using Rotfall.Game.Frontend;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.UI;

namespace Rotfall.Automation;

// The steps: each yields what it waits for (null = next frame) and acts between the waits.
public sealed partial class AutomationDriver
{
    /// <summary>
    /// Least time between two tries at the same thing. Connect and Quick use it whole; Join uses
    /// half, so it looks at the list about once a second.
    /// </summary>
    private const double RetrySeconds = 2;

    /// <summary>
    /// Calling a runner only creates its iterator; its body starts when Advance first calls
    /// MoveNext. The Text! arguments rely on AutomationScript refusing steps with empty text. Some
    /// kinds borrow a runner: Fire is a hold of "Fire", Action a tap of "Action". A kind without an
    /// arm throws, which Tick catches and turns into a failed step.
    /// </summary>
    private IEnumerable<AutomationWait?> Run(AutomationStep step) => step.Kind switch
    {
        AutomationStepKind.Consent => Consent(step.Consent),
        AutomationStepKind.Nickname => Nickname(step.Text!),
        AutomationStepKind.Connect => Connect(),
        AutomationStepKind.Create => Create(step.Text!, step.Mode, step.MaxPlayers),
        AutomationStepKind.Join => Join(step.Text!),
        AutomationStepKind.Quick => Quick(),
        AutomationStepKind.Wait => WaitFor(step.Seconds),
        AutomationStepKind.Leave => Leave(),
        AutomationStepKind.Chat => Chat(step.Text!),
        AutomationStepKind.Choose => ChooseWeapons(step.Text!, step.Mode),
        AutomationStepKind.Press => PressHudButton(step.Text!),
        AutomationStepKind.Hold => Hold(step.Text!, step.Seconds),
        AutomationStepKind.Fire => Hold("Fire", step.Seconds),
        AutomationStepKind.Weapon => SelectWeapon(step.Text!),
        AutomationStepKind.Tap => Tap(step.Text!),
        AutomationStepKind.Spawn => Spawn(step.Text!),
        AutomationStepKind.Goto => Goto(step.Text!),
        AutomationStepKind.Action => Tap("Action"),
        AutomationStepKind.Walk => Walk(step.Seconds),
        _ => throw new InvalidOperationException($"no runner for {step.Kind}"),
    };

    private bool ConsentAnswered => _runtime.Preferences.GetInt(PreferenceKeys.ResultGdpr, 0) != 0;

    private IEnumerable<AutomationWait?> Consent(bool yes)
    {
        // Met in two ways: the consent panel is up, or an answer is stored and the game has got
        // past the consent and loading scenes.
        yield return new AutomationWait(
            () => (Scene == SceneNames.Gdpr && Shown(FrontEndNames.ConsentMainPanel)) || (ConsentAnswered && Scene != SceneNames.Gdpr &&
                Scene != SceneNames.Loading && Scene.Length > 0),
            "the consent screen");
        // The scene tells which half of the wait was met. A stored answer is kept, even when the
        // script asks for the other one.
        if (Scene != SceneNames.Gdpr)
        {
            _runtime.Log.Info("auto: consent was answered on an earlier run; nothing to do");
            yield break;
        }
        Press(yes ? FrontEndNames.ConsentYes : FrontEndNames.ConsentNo);
        var panel = yes ? FrontEndNames.ConsentYesPanel : FrontEndNames.ConsentNoPanel;
        yield return new AutomationWait(() => Shown(panel), "the consent answer panel");
        // Both answer panels name their close button alike, so the search starts inside the panel
        // that was opened.
        Press(FindObject.Find(Find(panel), FrontEndNames.ConsentClose)?.GetComponent<Button>());
        yield return new AutomationWait(() => Scene != SceneNames.Gdpr, "the consent screen to close");
    }

    /// <summary>Waits for the main menu, clicking through the title card, and closes the first-run prompt.</summary>
    private IEnumerable<AutomationWait?> ReachMenu(string? nickname = null)
    {
        yield return new AutomationWait(() =>
        {
            // The condition acts as well as tests: it runs each frame until it is met, so the
            // title card is pressed again until the scene changes.
            if (Scene == SceneNames.MarqueeDemo) Press(FrontEndNames.MarqueeSkip);
            return Scene == SceneNames.MainMenu && Find(FrontEndNames.MenuObject) != null;
        }, () => Scene == SceneNames.Gdpr ? "the main menu (the consent screen is up: start the script with consent:yes or consent:no)"
            : "the main menu");
        yield return null; // let the menu wake (the first-run prompt opens when it does)
        if (!Shown(FrontEndNames.FirstTimePanel)) yield break;
        // The script's nickname wins, then the stored one, then the menu's fallback, so the prompt
        // is not confirmed with an empty name.
        var name = nickname ?? _runtime.Preferences.GetString(PreferenceKeys.Nickname);
        if (MyUtils.IsStringEmpty(name)) name = MainMenu.FallbackNickname;
        Type(FrontEndNames.FirstTimeField, name);
        Press(FrontEndNames.FirstTimeConfirm);
        yield return new AutomationWait(() => !Shown(FrontEndNames.FirstTimePanel), "the first-run nickname prompt to close");
    }

    private IEnumerable<AutomationWait?> Nickname(string name)
    {
        // Each wait of the nested runner must be passed on to Advance; without the loop ReachMenu
        // would not run at all. The name goes along to answer a first-run prompt.
        foreach (var w in ReachMenu(name)) yield return w;
        if (!Shown(FrontEndNames.MainPanel))
        {
            Fail("the nickname field is only on the main panel: put nickname: before connect");
            yield break;
        }
        Type(FrontEndNames.NicknameField, name);
        // The stored value must equal the name exactly, case included, before the next step may
        // start.
        yield return new AutomationWait(() => _runtime.Preferences.GetString(PreferenceKeys.Nickname) == name, "the nickname to be stored");
    }

    private IEnumerable<AutomationWait?> Connect()
    {
        foreach (var w in ReachMenu()) yield return w;
        // With the lobby already open there is nothing to press, so a script may repeat connect.
        if (Shown(FrontEndNames.LobbyPanel) && Client.InLobby) yield break;
        // Minus infinity makes the time since the last press infinite, so the first press comes
        // without delay.
        var pressedAt = double.NegativeInfinity;
        yield return new AutomationWait(() =>
        {
            if (Client.InLobby && Shown(FrontEndNames.LobbyPanel)) return true;
            // Like a player: press, and press again when an attempt ended without reaching the lobby. Back from a
            // room the client is still in the lobby and the press only shows it again.
            if (Client.State is ClientState.Disconnected or ClientState.InLobby && Shown(FrontEndNames.MainPanel) &&
                Now - pressedAt > RetrySeconds)
            {
                Press(FrontEndNames.ConnectButton);
                pressedAt = Now;
            }
            return false;
        }, () => $"the lobby of the networking service at {Client.Settings.Host}:{Client.Settings.Port}" + LastNetworkFailure);
        var at = Now;
        // The room list is built a moment after the lobby panel opens.
        yield return new AutomationWait(() => Now - at >= 0.3, "the room list");
    }

    /// <summary>
    /// Tail for a timeout message, empty when no failure is noted. Waits that take their text as a
    /// lambda read it only when the message is built, so it shows the latest failure.
    /// </summary>
    private string LastNetworkFailure => _networkFailure == null ? "" : "; " + _networkFailure;

    /// <summary>
    /// Does not connect by itself: without an earlier connect the wait lasts until the step times
    /// out.
    /// </summary>
    private IEnumerable<AutomationWait?> InLobby()
    {
        foreach (var w in ReachMenu()) yield return w;
        yield return new AutomationWait(() => Client.InLobby && Shown(FrontEndNames.LobbyPanel),
            "the lobby panel (connect first)");
    }

    private IEnumerable<AutomationWait?> Create(string room, string? mode, int? maxPlayers)
    {
        foreach (var w in InLobby()) yield return w;
        Press(FrontEndNames.CreateTab);
        yield return new AutomationWait(() => Shown(FrontEndNames.CreatePage), "the room creation page");
        Type(FrontEndNames.RoomNameField, room);
        // Choose has already reported the failure when it returns false, so the runner only has to
        // stop. A null mode or limit leaves its drop-down untouched.
        if (mode != null && !Choose(FrontEndNames.ModeDropdown, mode, "game mode")) yield break;
        if (maxPlayers is { } max && !Choose(FrontEndNames.MaxPlayersDropdown, Number(max), "player limit")) yield break;
        // The wait below fails the step on a noted failure, so one from before the press must not
        // linger.
        _networkFailure = null;
        Press(FrontEndNames.CreateButton);
        yield return new AutomationWait(() =>
        {
            // A refusal ends the step at once, while Join keeps trying. Fail marks the script
            // finished, so Advance starts no further step whatever is returned next.
            if (_networkFailure != null && !Client.InRoom) Fail(_networkFailure);
            return InRoomWithMap(room);
        }, () => $"room \"{room}\" to be created and its map loaded" + LastNetworkFailure);
    }

    /// <summary>Picks a drop-down option by its text (exact, else ignoring case), like choosing it from the list.</summary>
    private bool Choose(string dropdownName, string text, string what)
    {
        var dropdown = Find(dropdownName)?.GetComponent<Dropdown>();
        if (dropdown == null)
        {
            Fail($"the {what} drop-down is missing");
            return false;
        }
        var index = dropdown.Options.IndexOf(text);
        if (index < 0) index = dropdown.Options.FindIndex(o => string.Equals(o, text, StringComparison.OrdinalIgnoreCase));
        if (index < 0)
        {
            Fail($"no {what} \"{text}\" (choices: {Describe(dropdown.Options)})");
            return false;
        }
        dropdown.Value = index;
        return true;
    }

    /// <summary>In the named room (any room when null) with the room's map scene loaded.</summary>
    private bool InRoomWithMap(string? room)
    {
        var current = Client.CurrentRoom;
        if (current == null || (room != null && current.Name != room)) return false;
        // A room without a known map scene never leaves the menu: being in it is all there is.
        if (!current.CustomProperties.TryGetValue(RoomPropertyKeys.Map, out var map) || map is not string scene ||
            !_runtime.Scenes.Has(scene))
            return true;
        // A pending load counts as not there yet, since it could replace the scene while the next
        // step is acting on it.
        return Scene == scene && _runtime.Scenes.PendingLoad == null;
    }

    private IEnumerable<AutomationWait?> ShowRooms()
    {
        foreach (var w in InLobby()) yield return w;
        if (!Shown(FrontEndNames.RoomsPage)) Press(FrontEndNames.RoomsTab);
        yield return new AutomationWait(() => Shown(FrontEndNames.RoomsPage), "the room list page");
    }

    private IEnumerable<AutomationWait?> Join(string room)
    {
        foreach (var w in ShowRooms()) yield return w;
        var lastTry = double.NegativeInfinity;
        var status = "";
        yield return new AutomationWait(() =>
        {
            // Once a join is under way nothing more is pressed and only the map is awaited. Being
            // in a room of another name keeps this false until the timeout.
            if (Client.InRoom || Client.State == ClientState.JoiningRoom) return InRoomWithMap(room);
            if (Now - lastTry < RetrySeconds * 0.5) return false;
            lastTry = Now;
            var row = Row(room);
            if (row == null)
            {
                // An unlisted room is not an error yet: the list is refreshed and searched again,
                // so the room may still be created by someone else meanwhile.
                status = "; it is not listed";
                Press(FrontEndNames.RefreshButton);
                return false;
            }
            var info = row.room_info!;
            // With 8 of 8 players this reads "; it is full (8/8)". Otherwise it takes the last
            // failure noted, so a refusal of the press below shows from the next try on.
            status = info.PlayerCount >= info.MaxPlayers ? $"; it is full ({info.PlayerCount}/{info.MaxPlayers})" : LastNetworkFailure;
            // The row shows the list as it was built; refresh it so a full room can free up.
            if (info.PlayerCount >= info.MaxPlayers) Press(FrontEndNames.RefreshButton);
            else Press(row.GetComponent<Button>());
            return false;
        }, () => $"room \"{room}\" to be joined and its map loaded" + status);
    }

    /// <summary>
    /// Searches the rows on screen, not the client's own data, because Join presses the row's
    /// button. The name must match exactly; null means the list is absent or has no such row.
    /// </summary>
    private ServerButton? Row(string room)
    {
        var list = Find(FrontEndNames.ServerListObject)?.GetComponent<ServerList>();
        if (list == null) return null;
        foreach (var row in list.buttons_list)
        {
            if (row == null) continue;
            var button = row.GetComponent<ServerButton>();
            if (button?.room_info?.Name == room) return button;
        }
        return null;
    }

    private IEnumerable<AutomationWait?> Quick()
    {
        foreach (var w in ShowRooms()) yield return w;
        var lastTry = double.NegativeInfinity;
        yield return new AutomationWait(() =>
        {
            if (Client.InRoom || Client.State == ClientState.JoiningRoom) return InRoomWithMap(null);
            // A refused quick-join is tried again every two seconds until a room is found or the
            // step times out.
            if (Now - lastTry >= RetrySeconds)
            {
                lastTry = Now;
                Press(FrontEndNames.QuickJoinButton);
            }
            return false;
        }, () => "a room with two or more players to quick-join" + LastNetworkFailure);
    }

    private IEnumerable<AutomationWait?> WaitFor(double seconds)
    {
        // Advance exempts wait steps from the step timeout, so this may exceed 30 s. For wait:0
        // the condition holds at once and the script goes on in the same frame.
        var until = Now + seconds;
        yield return new AutomationWait(() => Now >= until, $"{seconds} s to pass");
    }

    private IEnumerable<AutomationWait?> Leave()
    {
        // A pending load is waited out first, so that it does not get mixed up with the load of
        // the menu.
        yield return new AutomationWait(() => Client.InRoom && _runtime.Scenes.PendingLoad == null, "the player to be in a room");
        // The HUD's leave button when the match is up; otherwise what it does: leave and go back to the menu.
        var gui = GuiManager.Instance;
        if (gui != null) gui.ExitLobby();
        else
        {
            Client.LeaveRoom();
            _runtime.Scenes.Load(SceneNames.MainMenu);
        }
        // Leaving the room and loading the menu can finish in either order, so both are checked. A
        // create or join that follows then starts from a settled client and scene.
        yield return new AutomationWait(() => !Client.InRoom && Client.State != ClientState.LeavingRoom &&
                                               Scene == SceneNames.MainMenu && _runtime.Scenes.PendingLoad == null,
            "the main menu after leaving the room");
    }
}
