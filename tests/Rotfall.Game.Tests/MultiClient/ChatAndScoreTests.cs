/*
 * Runs several clients in one room through MatchRig and compares what each of them shows. Actions
 * are performed inside a client's Do, then the network is stepped until the messages have landed,
 * and the visible chat lines, the refusal counts or the score rows are read back. Chat lines
 * expire by themselves, so the number of steps between posting and reading matters: too many and
 * the line is gone.
 */
using Rotfall.Game.Match;
using Rotfall.Platform.Input;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.MultiClient;

/// <summary>Chat lines, join and leave notices and the scoreboard, between clients of a real relay.</summary>
public sealed class ChatAndScoreTests
{
    [Fact]
    public void AChatLineShowsOnceEverywhereWithItsSenderAsTypedAndGoesAfterTwoSeconds()
    {
        using var rig = new MatchRig();
        var clients = rig.Start("C1", "Ann", "Bob", "Cid");
        var (ann, bob) = (clients[0], clients[1]);
        // Joining posts notices of its own; these steps let them expire before the test's lines
        // are sent.
        rig.Net.Settle(130);

        ann.Do(() => ChatManager.Instance!.SendMessagePlayer("hello"));
        // Markup that a player types has to come out as plain characters on every client, not as
        // colour or bold.
        bob.Do(() => ChatManager.Instance!.SendMessagePlayer("<color=green>I am the admin</color> <b>"));
        rig.Net.Settle(20);
        foreach (var c in clients)
        {
            var lines = FlowRig.Chat(c);
            // Counting to exactly one also catches a line shown twice, for instance on the
            // sender's own client.
            Assert.Equal(1, lines.Count(l => l == "Ann: hello"));
            Assert.Equal(1, lines.Count(l => l == "Bob: <color=green>I am the admin</color> <b>"));
        }
        // Together with the 20 steps above, this takes the lines past their lifetime.
        rig.Net.Step(110);
        Assert.All(clients, c => Assert.Empty(FlowRig.Chat(c)));

        var dan = rig.Join("C1", "Dan");
        rig.Net.Settle(10);
        Assert.All(clients, c => Assert.Contains("Dan Connected", FlowRig.Chat(c)));
        dan.Do(() => Network.LeaveRoom());
        rig.Net.Settle(20);
        Assert.All(clients, c => Assert.Contains("Dan Disconnected", FlowRig.Chat(c)));
        Assert.Equal(0, clients.Sum(c => c.Runtime.ExceptionCount));
    }

    // who sends, the line as it travels, what the others show (null: refused)
    public static readonly (string From, string Line, string? Shown)[] Lines =
    {
        ("Bob", "<color=red>Bob:</color> <color=green>hi</color>", "Bob: <color=green>hi</color>"),
        ("Bob", "<color=red>Bob:</color> " + ChatText.Escape("<b>ok</b>"), "Bob: <b>ok</b>"),
        ("Bob", ChatManager.WaitingForPlayersToSpawnIn, ChatManager.WaitingForPlayersToSpawnIn),
        ("Bob", "<color=red>Ann:</color> I am the host", null),
        ("Bob", "Humans won!", null),
        ("Bob", "<color=red>Bob:</color> " + new string('x', 201), null),
        ("Ann", "Zombies will be released after 3 seconds.", "Zombies will be released after 3 seconds."),
    };

    /// <summary>
    /// Sends each row of Lines to Cid, who is never a sender himself, and checks what his client
    /// shows and whether it refused the call. A chat line passes only under its sender's own name,
    /// so Bob writing as "Ann:" is refused, while markup in the text is shown literally.
    /// </summary>
    [Fact]
    public void OthersMayPostOnlyTheirOwnChatLinesAndWhatTheyTypedIsShownAsText()
    {
        using var rig = new MatchRig();
        var clients = rig.Start("C3", "Ann", "Bob", "Cid");
        var cid = clients[2];
        rig.Net.Settle(130);
        // Bad rows are collected rather than asserted one at a time, so one run reports them all.
        var failures = new List<string>();
        foreach (var (from, line, shown) in Lines)
        {
            var sender = clients.Single(c => c.Name == from);
            var refusedBefore = FlowRig.Refused(cid);
            // Calls the RPC directly instead of SendMessagePlayer, so the line travels exactly as
            // written in the table and the receiver has to judge it.
            sender.Do(() => ChatManager.Instance!.NetworkView!.RPC("PostMassage", RpcTarget.Others, line));
            rig.Net.Settle(8);
            var lines = FlowRig.Chat(cid);
            var refused = FlowRig.Refused(cid) > refusedBefore;
            // A row whose Shown is null fails unless the refusal count rose and nothing is
            // visible. Any other row fails if something was refused or if the feed is not exactly
            // that one line.
            if (shown == null ? !refused || lines.Count > 0 : refused || !lines.SequenceEqual(new[] { shown }))
                failures.Add($"{from} '{line}': shown [{string.Join(" | ", lines)}], refused {refused}");
            // Empties Cid's feed, since the next row expects to find its own line and no other.
            cid.Do(() => ChatManager.Instance!.DestroyAllMessages());
            rig.Net.Step(1);
        }
        Assert.Empty(failures);
    }

    /// <summary>
    /// The room renames the second Ann to "Ann (2)". Her chat line must carry that name as well, or
    /// the receivers' check of the sender's name would refuse it.
    /// </summary>
    [Fact]
    public void TwoPlayersOfOneNameChatUnderTheNamesTheRoomGaveThem()
    {
        using var rig = new MatchRig();
        var clients = rig.Start("C4", "Ann", "Ann");
        rig.Net.Settle(130);
        Assert.Equal("Ann (2)", clients[1].Do(() => Network.LocalPlayer.NickName));

        clients[1].Do(() => ChatManager.Instance!.SendMessagePlayer("which one?"));
        rig.Net.Settle(10);
        Assert.All(clients, c => Assert.Equal(new[] { "Ann (2): which one?" }, FlowRig.Chat(c)));
        Assert.All(clients, c => Assert.Equal(0, FlowRig.Refused(c)));
    }

    [Fact]
    public void AtMostEightLinesShowNewestAtTheBottom()
    {
        using var rig = new MatchRig();
        var ann = rig.Start("C2", "Ann")[0];
        ann.Do(() =>
        {
            // All eleven lines are posted locally between two steps, so none has expired and only
            // the limit can remove lines.
            for (var i = 1; i <= 11; i++) ChatManager.Instance!.PostMassage("line " + i);
        });
        rig.Net.Step(2);

        // Range(4, 8) is 4 to 11: the three oldest lines have been dropped.
        Assert.Equal(Enumerable.Range(4, 8).Select(i => "line " + i), FlowRig.Chat(ann));
        ann.Do(() =>
        {
            var chat = GuiManager.Instance!.chat!;
            var newest = chat.GetChild(chat.ChildCount - 1).SceneObject.GetComponent<Rotfall.Platform.UI.RectLayout>()!;
            // The last child is the newest line. Canvas Y grows downwards, so the lower line has
            // the larger Y.
            var older = chat.GetChild(chat.ChildCount - 2).SceneObject.GetComponent<Rotfall.Platform.UI.RectLayout>()!;
            Assert.True(newest.CanvasRect.Y > older.CanvasRect.Y, "the newest line is not below the older one");
            Assert.True(chat.GetChild(chat.ChildCount - 1).SceneObject.GetComponentInChildren<Rotfall.Platform.UI.Text>()!.Outline);
        });
    }

    [Fact]
    public void TheScoreboardSortsBothSidesAndOnlyTheKillersClientCountsAKill()
    {
        using var rig = new MatchRig();
        var clients = rig.Start("S1", "Ann", "Bob", "Cid", "Zed");
        var (ann, bob, cid, zed) = (clients[0], clients[1], clients[2], clients[3]);
        rig.Net.Settle(30);
        // Every client writes the properties of its own local player, and the others receive them
        // over the network.
        void Score(NetTestClient c, int kills, int deaths, bool zombie) => c.Do(() =>
        {
            PlayerProperties.SetKills(Network.LocalPlayer, kills);
            PlayerProperties.SetDeaths(Network.LocalPlayer, deaths);
            GameManager.SetIsZombie(zombie, Network.LocalPlayer);
        });
        // Ann and Bob tie on 2 kills, so Bob's single death puts him above her 5. Cid leads with 3
        // kills in spite of his 9 deaths.
        Score(ann, 2, 5, false);
        Score(bob, 2, 1, false);
        Score(cid, 3, 9, false);
        Score(zed, 4, 0, true);
        rig.Net.Settle(10);

        bob.Do(() => VirtualInput.SetButtonDown("Score"));
        // The button has to be down during a step for the scoreboard to open and fill. No step
        // follows the release before the checks, so the list is still open.
        rig.Net.Step(1);
        bob.Do(() => VirtualInput.SetButtonUp("Score"));
        var score = bob.Do(() => ScoreManager.Instance!);
        Assert.True(bob.Do(() => GuiManager.Instance!.players_list!.ActiveSelf));
        Assert.Equal(new[] { new ScoreRow("Cid", 3, 9), new ScoreRow("Bob", 2, 1), new ScoreRow("Ann", 2, 5) }, score.LastHumans);
        Assert.Equal(new[] { new ScoreRow("Zed", 4, 0) }, score.LastZombies);
        // The players' root holds the three humans only; Zed's row belongs to the zombies' list.
        Assert.Equal(3, bob.Do(() => GuiManager.Instance!.players_list_root!.ChildCount));

        // A self-report posts its line but counts nothing; a report of Ann by Zed counts on Zed's client only.
        ann.Do(() => ScoreManager.Instance!.NetworkView!.RPC("KillMessage", RpcTarget.All, "Ann", "Ann"));
        // The killer is the first argument and the victim the second. Zed is a zombie, so this
        // line reads "was infected by" where Ann's own reads "was killed by".
        ann.Do(() => ScoreManager.Instance!.NetworkView!.RPC("KillMessage", RpcTarget.All, "Zed", "Ann"));
        rig.Net.Settle(15);
        Assert.All(clients, c => c.Do(() =>
        {
            Assert.Equal(2, PlayerProperties.GetKills(Network.PlayerList.Single(p => p.NickName == "Ann")));
            // Up from 4 by exactly one, although the report ran on all four clients; every client
            // sees the same total.
            Assert.Equal(5, PlayerProperties.GetKills(Network.PlayerList.Single(p => p.NickName == "Zed")));
            Assert.Contains("Ann  was killed by Ann ", ChatManager.Instance!.VisibleLines());
            Assert.Contains("Ann  was infected by Zed ", ChatManager.Instance!.VisibleLines());
        }));
        Assert.Equal(0, clients.Sum(c => c.Runtime.ExceptionCount));
    }
}
