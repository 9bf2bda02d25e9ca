/*
 * Drives the match screen by script with up to four clients in one room, and checks the results in
 * game objects, preferences and the status JSON. Start attaches a script to a new client,
 * RunUntilDone steps the shared rig until the given drivers finish, and Player.Do and
 * Player.Status read a client's state afterwards. Clients whose scripts have ended stay in the
 * room and go on being stepped, so later players can be observed through earlier ones.
 */
using System.Text.Json.Nodes;
using Rotfall.Automation;
using Rotfall.Game;
using Rotfall.Game.Match;
using Rotfall.Game.Player;
using Rotfall.Launch;
using Rotfall.Platform.Core;
using Rotfall.Game.Shared;
using Rotfall.TestKit.Net;

namespace Rotfall.Tests.Automation;

/// <summary>The match-screen steps and the status fields they show, on the real game content and a real relay.</summary>
public sealed class MatchStepsTests : IDisposable
{
    /// <summary>
    /// 4800 frames, 80 s at 60 a second: enough to get into a match and then sit through a 30 s
    /// step timeout.
    /// </summary>
    private const int Frames = 60 * 80;

    private readonly NetworkTestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private sealed record Player(NetTestClient Client, AutomationDriver Driver, List<string> Reports)
    {
        public Runtime Runtime => Client.Runtime;

        /// <summary>
        /// Singletons such as GameManager.Instance differ between clients, so they are read through
        /// Do, on behalf of this client.
        /// </summary>
        public T Do<T>(Func<T> f) => Client.Do(f);

        /// <summary>
        /// Builds a new object from the game's state on each call, so a result held by a test does
        /// not change as the rig steps.
        /// </summary>
        public JsonObject Status() => Client.Do(() =>
        {
            var line = new JsonObject();
            GameStatus.Contribute(Runtime, line);
            return line;
        });
    }

    /// <summary>
    /// Registers the full game content and leaves the connection to the script. As the error must
    /// be null, a mistyped script fails here and not as a timeout later.
    /// </summary>
    private Player Start(string name, string script)
    {
        var reports = new List<string>();
        var c = _rig.AddClient(name, GameContent.Register, connect: false);
        c.Client.Settings.Host = "127.0.0.1";
        c.Client.Settings.Port = _rig.Relay.Port;
        var driver = AutomationDriver.Attach(c.Runtime, script, out var error, reports.Add);
        Assert.Null(error);
        return new Player(c, driver!, reports);
    }

    /// <summary>
    /// Returns for failed scripts as well, so callers check Failure afterwards.
    /// </summary>
    private void RunUntilDone(params Player[] players) =>
        _rig.StepUntil(() => players.All(p => p.Driver.Finished), "every script finishes", maxFrames: Frames, maxSeconds: 90);

    [Fact]
    public void A_player_chooses_weapons_chats_crouches_runs_and_opens_the_scoreboard_and_the_pause_menu()
    {
        var ann = Start("ann", "consent:yes;nickname:Ann;connect;create:Arena;choose:m4a1:Glock");
        RunUntilDone(ann);
        Assert.Null(ann.Driver.Failure);
        // The script says "m4a1" and the preference holds "M4A1": the choice ignores case but
        // stores the weapon's own spelling.
        Assert.Equal(("M4A1", "Glock"), ann.Do(() => (Preferences.GetString(PreferenceKeys.Primary), Preferences.GetString(PreferenceKeys.Secondary))));
        Assert.True(ann.Do(() => GuiManager.Instance!.setPrimary && GuiManager.Instance.setSecondary));

        var bob = Start("bob", "consent:yes;nickname:Bob;connect;join:Arena");
        RunUntilDone(bob);
        // A finished join or create step does not guarantee that the match objects exist yet, so
        // they are waited for separately.
        _rig.StepUntil(() => bob.Do(() => GuiManager.Instance != null) && ann.Do(() => GameManager.Instance?.player != null), "both are in the match");

        var said = Start("said", "consent:yes;nickname:Cid;connect;join:Arena;chat:hi <b>all</b>;chat:again;tap:Sit");
        // Lines live 2 s: note every line Ann is shown, frame by frame, and how many times.
        var seen = new Dictionary<string, int>();
        // Holds the previous frame's lines, so a line counts when it appears and not for every
        // frame it stays. Visible for 120 frames in a row it counts once; gone and shown again it
        // would count twice.
        var shownBefore = new HashSet<string>();
        var statusShowed = false;
        var line = "Cid: hi <b>all</b>";
        // The condition does the recording as well as the test, so it depends on being evaluated
        // as the frames go by; a check after the script ended could miss a line that had already
        // expired.
        _rig.StepUntil(() =>
        {
            var now = ann.Do(() => ChatManager.Instance!.VisibleLines().ToHashSet());
            // Status is read in the same frame in which the line is visible, and no longer once it
            // has been found there.
            if (now.Contains(line) && !statusShowed) statusShowed = ann.Status()["chat"]!.AsArray().Any(n => (string)n! == line);
            foreach (var l in now)
                if (!shownBefore.Contains(l)) seen[l] = seen.GetValueOrDefault(l) + 1;
            shownBefore = now;
            // Both parts are needed, since Cid's script can finish before his last line has
            // travelled through the relay to Ann.
            return said.Driver.Finished && seen.ContainsKey("Cid: again");
        }, "Cid's script finishes and Ann reads both lines", maxFrames: Frames);
        Assert.Null(said.Driver.Failure);
        // Once each, mark-up shown as text; two lines in a row work (the chat key opens the line again at once).
        Assert.Equal(1, seen.GetValueOrDefault(line));
        Assert.Equal(1, seen.GetValueOrDefault("Cid: again"));
        Assert.True(statusShowed, "the status file's chat field lists the line while it is shown");
        // Crouching is checked on the controller and then in the status, so a wrong status field
        // can be told from a tap that did nothing.
        Assert.True(said.Do(() => GameManager.Instance!.player!.GetComponent<PlayerMyController>()!.crouching));
        Assert.True((bool)said.Status()["me"]!["crouching"]!);

        var more = Start("more", "consent:yes;nickname:Dee;connect;join:Arena;wait:1;hold:Run:1;press:Score;tap:Pause");
        RunUntilDone(more);
        Assert.Null(more.Driver.Failure);
        var status = more.Status();
        var hud = status["hud"]!;
        Assert.True((bool)hud["scoreboard"]!);
        Assert.True((bool)hud["paused"]!);
        Assert.Equal("100", (string?)hud["hp"]);
        Assert.Contains(HudShown(hud), n => n == "Score");
        var humans = status["scoreboard"]!["humans"]!.AsArray();
        // Ann, Bob, Cid and Dee are all still in the room. Only the sum is fixed, because a player
        // may be listed as human or zombie depending on how the round stands.
        Assert.Equal(4, humans.Count + status["scoreboard"]!["zombies"]!.AsArray().Count);
        Assert.NotNull(status["flow"]!["state"]);
        Assert.Equal(0, (int)status["refused"]!);
        Assert.True(status["me"]!["speed"] is not null && status["me"]!["frozen"] is not null && status["me"]!["slowed"] is not null);
    }

    private static IEnumerable<string> HudShown(JsonNode hud) => hud["shown"]!.AsArray().Select(n => (string)n!);

    /// <summary>
    /// Most rows name something that does not exist, and the choose rows also expect the panel's
    /// message; the press row waits for a button to become visible and so fails only after 30 s.
    /// </summary>
    [Theory]
    [InlineData("tap:Teleport", "no virtual button \"Teleport\"")]
    [InlineData("choose:Bazooka", "no primary weapon \"Bazooka\" on the weapon-choice panel (choices: \"AK47\", \"M4A1\"")]
    [InlineData("choose:AK47:Knife", "no secondary weapon \"Knife\"")]
    [InlineData("press:NoSuchButton", "timed out after 30 s waiting for a visible HUD button \"NoSuchButton\"")]
    public void Match_steps_that_cannot_be_done_fail_with_code_3(string step, string why)
    {
        // The tested step comes after create, so it runs with the match screen reached and fails
        // for its own reason.
        var p = Start("bad", "consent:yes;connect;create:Bad Room;" + step);
        _rig.StepUntil(() => p.Driver.Finished, "the script stops", maxFrames: Frames, maxSeconds: 90);
        Assert.Equal(3, p.Runtime.ExitCode);
        Assert.Contains(why, p.Driver.Failure);
    }
}
