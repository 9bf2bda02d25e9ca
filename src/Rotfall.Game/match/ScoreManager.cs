using System.Globalization;
using System.Numerics;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Networking;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Match;

/// <summary>
/// Receives kill reports and builds the scoreboard: humans and zombies, each sorted by kills, from the room's
/// player list and the players' counters. The lists are snapshots taken when the board opens or the end panel
/// is filled. Has a network view of its own, through which "KillMessage" travels.
/// </summary>
public sealed class ScoreManager : NetworkBehaviour
{
    public const string ScoreButton = "Score";

    public static ScoreManager? Instance => PerRuntime<ScoreManager>.Get();

    public Template? player_button_template;
    public List<SceneObject> players_button_list = new();
    public Transform? players_list_root;
    public Transform? zombies_list_root;
    public Transform? endgamepanel_players_list_root;
    public Transform? endgamepanel_zombies_list_root;

    /// <summary>The human rows of the last build, in their shown order.</summary>
    public List<ScoreRow> LastHumans { get; } = new();

    /// <summary>The zombie rows of the last build, in their shown order.</summary>
    public List<ScoreRow> LastZombies { get; } = new();

    protected override void Awake() => PerRuntime<ScoreManager>.Set(Runtime, this);

    protected override void Start()
    {
        PlayerProperties.SetKills(Network.LocalPlayer, 0);
        PlayerProperties.SetDeaths(Network.LocalPlayer, 0);
    }

    protected override void OnDestroy() => PerRuntime<ScoreManager>.Clear(Runtime, this);

    // ---- kill reports -------------------------------------------------------------------------------------

    /// <summary>Only the victim's owner reports his own death; a report naming somebody else is refused.</summary>
    [RemoteCall]
    public void KillMessage(string killer, string killed, NetworkMessageInfo info)
    {
        if (info.Sender == null || killed == null || killed != info.Sender.NickName)
        {
            RemoteCallGuard.Current.Refuse("KillMessage", info, "the victim named is not the sender");
            return;
        }
        KillMessage(killer ?? "", killed);
    }

    public void KillMessage(string killer, string killed)
    {
        var me = Network.LocalPlayer.NickName;
        // Only the killer's own client counts the kill; a self-report counts nothing.
        if (killer == me && killed != me) PlayerProperties.AddKills(Network.LocalPlayer, 1);
        ChatManager.Instance?.PostKillMessage(killer, killed);
    }

    // ---- the board ----------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (!VirtualInput.GetButtonDown(ScoreButton)) return;
        var gui = GuiManager.Instance;
        if (gui?.players_list == null) return;
        gui.players_list.SetActive(!gui.players_list.ActiveSelf);
        if (!gui.players_list.ActiveSelf) return;
        players_list_root = gui.players_list_root;
        zombies_list_root = gui.zombies_list_root;
        Rebuild();
    }

    public void UpdateEndGameScoreboard()
    {
        players_list_root = endgamepanel_players_list_root;
        zombies_list_root = endgamepanel_zombies_list_root;
        Rebuild();
    }

    public void GetScorePlayers() => Build(false, players_list_root, LastHumans);

    public void GetScoreZombies() => Build(true, zombies_list_root, LastZombies);

    /// <summary>
    /// The players of one side in the room's order, sorted by kills (most first), then deaths (fewest first);
    /// the sort is stable, so equal players keep the room's order.
    /// </summary>
    public static List<ScoreRow> Rows(IEnumerable<NetworkPlayer> players, bool zombies) =>
        players.Where(p => GameManager.GetisZombie(p) == zombies)
            .Select(p => new ScoreRow(p.NickName, PlayerProperties.GetKills(p), PlayerProperties.GetDeaths(p)))
            .ToList()
            .SortedForBoard();

    private void Rebuild()
    {
        foreach (var row in players_button_list)
            if (row != null) Destroy(row);
        players_button_list.Clear();
        GetScorePlayers();
        GetScoreZombies();
    }

    private void Build(bool zombies, Transform? root, List<ScoreRow> last)
    {
        last.Clear();
        last.AddRange(Rows(Network.PlayerList, zombies));
        if (root == null) return;
        for (var i = 0; i < last.Count; i++)
        {
            var row = player_button_template != null
                ? player_button_template.Instantiate(Vector3.Zero, Quaternion.Identity, root)
                : CreateRow(root);
            players_button_list.Add(row);
            row.Transform.SetParent(root, false);
            row.Transform.LocalScale = Vector3.One;
            // Lists without a layout of their own get the rows one under the other.
            if (root.SceneObject.GetComponent<VerticalLayoutGroup>() == null)
                row.GetComponent<RectLayout>()?.Place(new Vector2(0.5f, 0f), new Vector2(0f, 4f + i * 30f), new Vector2(300f, 28f), new Vector2(0.5f, 0f));
            var texts = row.GetComponentsInChildren<Text>(includeInactive: true);
            if (texts.Length < 3) continue;
            texts[0].Value = ChatText.Escape(last[i].NickName);
            texts[1].Value = last[i].Kills.ToString(CultureInfo.InvariantCulture);
            texts[2].Value = last[i].Deaths.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The stock row: a flat button with the nickname on the left and two number columns.</summary>
    private static SceneObject CreateRow(Transform root)
    {
        var button = UiFactory.CreateButton(root, "PlayerRow", "", null, new Vector2(300f, 28f), 16);
        foreach (var t in button.GetComponentsInChildren<Text>(includeInactive: true)) SceneObject.DestroyImmediate(t.SceneObject);
        var nick = UiFactory.CreateText(button.Transform, "Nick", "", 16f, TextAnchor.MiddleLeft, new Vector2(180f, 28f));
        UiFactory.RectOf(nick).Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(180f, 28f), new Vector2(0f, 0.5f));
        var kills = UiFactory.CreateText(button.Transform, "Kills", "", 16f, TextAnchor.MiddleRight, new Vector2(50f, 28f));
        UiFactory.RectOf(kills).Place(new Vector2(1f, 0.5f), new Vector2(-64f, 0f), new Vector2(50f, 28f), new Vector2(1f, 0.5f));
        var deaths = UiFactory.CreateText(button.Transform, "Deaths", "", 16f, TextAnchor.MiddleRight, new Vector2(50f, 28f));
        UiFactory.RectOf(deaths).Place(new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(50f, 28f), new Vector2(1f, 0.5f));
        return button.SceneObject;
    }
}
