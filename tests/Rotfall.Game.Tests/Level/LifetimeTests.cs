/*
 * Checks the components that remove an object after a delay, and the group that untags and resets
 * breakable boards. Each test makes its own entered runtime; the timed ones step it by a counted
 * number of frames, at 60 to the second, to land just before or after a deadline. A removed object
 * is recognised by == null: the variable still holds its reference, so the comparison itself must
 * report the destruction.
 */
using Rotfall.Game.Level;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Level;

public class LifetimeTests
{
    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(1.5f, true)]
    [InlineData(0f, false)]
    public void Timed_removal_takes_the_object_after_its_time(float seconds, bool overNetwork)
    {
        using var rt = TestRuntimes.CreateEntered();
        var debris = new SceneObject("Debris");
        // Outside a room every view is this client's, so the network removal goes through.
        if (overNetwork) debris.AddComponent(new NetworkView());
        debris.AddComponent(new DestroyTime { time = seconds, NetworkDestroy = overNetwork });
        // For 1.5 s this runs about 1.4 * 60 = 84 frames and stops just short of the deadline; for
        // 0 s it runs none. The 20 frames that follow carry the clock past it.
        rt.Step(MathF.Max(0, seconds - 0.1f) > 0 ? (int)((seconds - 0.1f) * 60) : 0);
        if (seconds > 0) Assert.False(debris == null, "still there before its time");
        rt.Step((int)(0.3f * 60) + 2);
        Assert.True(debris == null, "gone after its time");
    }

    [Fact]
    public void A_bad_time_from_a_template_removes_at_once_instead_of_never()
    {
        using var rt = TestRuntimes.CreateEntered();
        var a = new SceneObject("A");
        // NaN compares false with everything, so a plain elapsed >= time check would never fire.
        a.AddComponent(new DestroyTime { time = float.NaN });
        var b = new SceneObject("B");
        b.AddComponent(new AutoDestroy { destroy_time = float.PositiveInfinity });
        rt.Step(3);
        Assert.True(a == null && b == null);
        Assert.Equal(0, rt.Runtime.ExceptionCount);
    }

    [Fact]
    public void Auto_removal_waits_its_default_second()
    {
        using var rt = TestRuntimes.CreateEntered();
        var spark = new SceneObject("Spark");
        spark.AddComponent(new AutoDestroy());
        // 50 frames are about 0.83 s, and 15 more make 1.08 s.
        rt.Step(50);
        Assert.False(spark == null);
        rt.Step(15);
        Assert.True(spark == null);
    }

    private sealed class Board : Component, IBreakableBoard
    {
        public int Resets;
        public void ResetBoard() => Resets++;
    }

    [Fact]
    public void A_breakable_group_untags_every_board_and_a_reset_makes_them_whole()
    {
        using var rt = TestRuntimes.CreateEntered();
        var boards = Enumerable.Range(0, 3).Select(i => new SceneObject("Board" + i) { Tag = Tags.Prop }).ToArray();
        foreach (var b in boards) b.AddComponent(new Board());
        // The extra null slot checks that both group calls skip an empty entry.
        var group = new SceneObject("Boards").AddComponent(new CanOnlyBreaknOne { objects = boards.Append(null).ToArray() });

        group.UntagAll();
        Assert.All(boards, b => Assert.Equal(Tags.Untagged, b.Tag));
        group.ResetCanOnlyBreaknOne();
        Assert.All(boards, b => Assert.Equal(Tags.Prop, b.Tag));
        Assert.All(boards, b => Assert.Equal(1, b.GetComponent<Board>()!.Resets));
    }
}
