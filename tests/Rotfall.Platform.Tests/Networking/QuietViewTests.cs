using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.TestKit.Net;

namespace Rotfall.Platform.Tests.Networking;

/// <summary>A view whose values stop changing goes quiet after a few repeats; a change, the periodic
/// refresh, a player coming in and a new owner each bring it back.</summary>
public class QuietViewTests
{
    private const int FramesPerSecond = 60;

    private static (NetTestClient A, NetTestClient B, SceneObject Mine, CounterStream Seen) Start(NetworkTestRig rig)
    {
        var clients = rig.Room("R", NetContent.Register, "A", "B");
        var (a, b) = (clients[0], clients[1]);
        var mine = a.Do(() => Network.Instantiate("Player", new Vector3(1, 0, 0), Quaternion.Identity))!;
        rig.StepUntil(() => NetContent.Find(b, "Player(Clone)") is not null, "B has A's player");
        var seen = NetContent.Find(b, "Player(Clone)")!.GetComponent<CounterStream>()!;
        rig.Step(FramesPerSecond); // the first ticks and their repeats are over
        return (a, b, mine, seen);
    }

    [Fact]
    public void A_view_at_rest_sends_a_change_twice_more_then_only_the_refresh_while_the_tick_clock_keeps_its_rate()
    {
        using var rig = new NetworkTestRig();
        var (a, _, mine, seen) = Start(rig);
        var counter = mine.GetComponent<CounterStream>()!;

        counter.Value = 7;
        seen.Received.Clear();
        a.Client.Stats.Reset();
        rig.Step(FramesPerSecond);
        Assert.Equal(new[] { 7, 7, 7 }, seen.Received); // the change and its repeats against loss

        seen.Received.Clear();
        int restFrames = (int)(StateStreams.RestRefresh * FramesPerSecond) + 10;
        rig.Step(restFrames);
        Assert.Equal(new[] { 7 }, seen.Received); // one refresh, no repeats of it

        // The client still ticks at its rate (bare ticks while everything rests).
        double expected = (FramesPerSecond + restFrames) * 15.0 / FramesPerSecond;
        Assert.InRange(a.Client.Stats.StreamPacketsOut, expected - 1.5, expected + 1.5);

        counter.Value = 8;
        rig.StepUntil(() => seen.Value == 8, "a change goes at once");
    }

    [Fact]
    public void A_player_coming_in_gets_a_resting_view_at_once_not_at_the_next_refresh()
    {
        using var rig = new NetworkTestRig();
        var (_, _, mine, _) = Start(rig);
        mine.Transform.Position = new Vector3(4, 0, 2);
        rig.Step(FramesPerSecond / 2); // at rest again, well before a refresh

        var c = rig.AddClient("C", NetContent.Register);
        rig.StepUntil(() => c.Client.InLobby, "C reaches the lobby");
        c.Client.JoinRoom("R");
        rig.StepUntil(() => NetContent.Find(c, "Player(Clone)") is not null, "C builds A's player");
        var copy = NetContent.Find(c, "Player(Clone)")!;
        Assert.Equal(new Vector3(1, 0, 0), copy.Transform.Position); // where it was made
        rig.StepUntil(() => Vector3.Distance(copy.Transform.Position, new Vector3(4, 0, 2)) < 0.01f, "C's copy takes the pose",
            maxFrames: FramesPerSecond / 2);
    }

    [Fact]
    public void A_resting_view_that_changes_hands_is_streamed_by_each_new_owner_at_once()
    {
        using var rig = new NetworkTestRig();
        var (a, b, mine, seen) = Start(rig);
        var onA = mine.GetComponent<CounterStream>()!;
        var copyOnB = NetContent.Find(b, "Player(Clone)")!;

        // To B and back to A while nothing changes: each owner's first ticks go without waiting for a
        // change or a refresh (A's last values are the same ones it sent before it let go).
        mine.GetComponent<NetworkView>()!.TransferOwnership(b.Client.LocalPlayer);
        rig.StepUntil(() => copyOnB.GetComponent<NetworkView>()!.IsMine, "B owns the view");
        onA.Received.Clear();
        rig.Step(10);
        Assert.NotEmpty(onA.Received);

        copyOnB.GetComponent<NetworkView>()!.TransferOwnership(a.Client.LocalPlayer);
        rig.StepUntil(() => mine.GetComponent<NetworkView>()!.IsMine && !copyOnB.GetComponent<NetworkView>()!.IsMine, "A owns it again");
        seen.Received.Clear();
        rig.Step(10);
        Assert.NotEmpty(seen.Received);
        Assert.Equal(0, a.Runtime.ExceptionCount + b.Runtime.ExceptionCount);
    }
}
