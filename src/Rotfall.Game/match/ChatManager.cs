using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.UI;
using Rotfall.Protocol;

namespace Rotfall.Game.Match;

/// <summary>
/// The match's one message feed: chat lines, join and leave notices, the kill feed and the game flow's
/// announcements, each a short-lived line in the HUD's chat container. Lives on the match manager's object and
/// sends through its network view.
/// </summary>
public sealed class ChatManager : NetworkCallbacksBehaviour
{
    /// <summary>The one flow text every client (not only the master) may post to everybody.</summary>
    public const string WaitingForPlayersToSpawnIn = "Waiting for players to spawn in";

    /// <summary>Longest message a player may type (longer ones are cut on sending and refused on arrival).</summary>
    public const int MaxMessageLength = 200;

    /// <summary>Longest announcement the master client may post; the flow's own are far shorter.</summary>
    public const int MaxAnnouncementLength = 400;

    public static ChatManager? Instance => PerRuntime<ChatManager>.Get();

    public Template? message_template;
    public float destroy_time = 2f;
    public GameManager? game_manager;

    protected override void Awake()
    {
        PerRuntime<ChatManager>.Set(Runtime, this);
        game_manager = GetComponent<GameManager>();
    }

    protected override void OnDestroy() => PerRuntime<ChatManager>.Clear(Runtime, this);

    // ---- posting ------------------------------------------------------------------------------------------

    /// <summary>A local line, shown as given.</summary>
    public void PostMassage(string message) => Post(message, null);

    /// <summary>
    /// A line from the network. The master client's announcements pass as they are; anyone else may only post
    /// a chat line under his own name, whose typed part is escaped again here, or the flow's spawn-in text.
    /// </summary>
    [RemoteCall]
    public void PostMassage(string message, NetworkMessageInfo info)
    {
        var guard = RemoteCallGuard.Current;
        if (message == null) { guard.Refuse("PostMassage", info, "no text"); return; }
        if (RemoteCallGuard.IsMaster(info.Sender))
        {
            if (message.Length > MaxAnnouncementLength) { guard.Refuse("PostMassage", info, "announcement too long"); return; }
            Post(message, null);
            return;
        }
        if (message == WaitingForPlayersToSpawnIn)
        {
            Post(message, null);
            return;
        }
        var prefix = ChatText.Prefix(info.Sender?.NickName);
        if (info.Sender == null || !message.StartsWith(prefix, StringComparison.Ordinal))
        {
            guard.Refuse("PostMassage", info, "not a chat line under the sender's own name");
            return;
        }
        var typed = ChatText.Unescape(message[prefix.Length..]);
        if (typed.Length > MaxMessageLength) { guard.Refuse("PostMassage", info, "message too long"); return; }
        Post(prefix + ChatText.Escape(typed), null);
    }

    /// <summary>The local player says something: shown here, then sent to everybody else.</summary>
    public void SendMessagePlayer(string message)
    {
        if (string.IsNullOrEmpty(message)) return;
        if (message.Length > MaxMessageLength) message = message[..MaxMessageLength];
        var line = ChatText.ChatLine(Network.LocalPlayer.NickName, message);
        Post(line, null);
        NetworkView?.RPC("PostMassage", RpcTarget.Others, line);
    }

    public void PostKillMessage(string killer, string killed)
    {
        NetworkPlayer? found = null;
        foreach (var p in Network.PlayerList)
            if (p.NickName == killer) found = p;
        // A killer who already left counts as a human.
        var zombie = found != null && GameManager.GetisZombie(found);
        Post(ChatText.KillLine(killer, killed, zombie), null);
    }

    public void PostWarning(string message) => Post(message, new Color(1f, 0f, 0f, 1f));

    public void PostGreenMessage(string message) => Post(message, new Color(1f, 0.92f, 0.016f, 1f));

    /// <summary>Clears the feed. Open to everybody: every client sends it while the others spawn in.</summary>
    [RemoteCall]
    public void DestroyAllMessages()
    {
        var container = GuiManager.Instance?.chat;
        if (container == null) return;
        for (var i = container.ChildCount - 1; i >= 0; i--)
        {
            // Out of the container at once, so lines posted later in this frame are counted alone.
            var line = container.GetChild(i).SceneObject;
            line.SetActive(false);
            line.Transform.SetParent(null);
            Destroy(line);
        }
    }

    // Chat text is never a command.
    public void CheckCommands(string message) { }

    public void PostMassagePrivatProp(string player_name) { }

    // ---- notices ------------------------------------------------------------------------------------------

    public override void OnPlayerEnteredRoom(NetworkPlayer player)
    {
        if (GuiManager.Instance == null) return;
        Post(ChatText.Escape(player.NickName) + " Connected", null);
    }

    public override void OnPlayerLeftRoom(NetworkPlayer player) => Post(ChatText.Escape(player.NickName) + " Disconnected", null);

    // ---- lines --------------------------------------------------------------------------------------------

    /// <summary>The lines shown now, oldest first, mark-up stripped (what a player reads).</summary>
    public List<string> VisibleLines()
    {
        var lines = new List<string>();
        var container = GuiManager.Instance?.chat;
        if (container == null) return lines;
        var layout = container.SceneObject.GetComponent<ChatFeedLayout>();
        for (var i = 0; i < container.ChildCount; i++)
        {
            var line = container.GetChild(i).SceneObject;
            if (line.IsDestroyed || !ChatFeedLayout.IsShown(line, layout)) continue;
            var text = line.GetComponentInChildren<Text>(includeInactive: true);
            if (text != null) lines.Add(text.VisibleText);
        }
        return lines;
    }

    private void Post(string message, Color? color)
    {
        var container = GuiManager.Instance?.chat;
        if (container == null) return;
        if (container.SceneObject.GetComponent<ChatFeedLayout>() == null) container.SceneObject.AddComponent(new ChatFeedLayout());

        var line = message_template != null
            ? message_template.Instantiate(default, System.Numerics.Quaternion.Identity, container)
            : ChatFeedLayout.CreateLine(container);
        line.Transform.LocalScale = System.Numerics.Vector3.One;
        var text = line.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null)
        {
            text.Value = message;
            if (color is { } c) text.Color = c;
            ChatFeedLayout.FitHeight(line, text);
        }
        container.SceneObject.GetComponent<ChatFeedLayout>()?.Arrange();
        Destroy(line, destroy_time);
    }
}
