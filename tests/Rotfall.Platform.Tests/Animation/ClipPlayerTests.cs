/*
 * Checks how ClipPlayer selects, advances and ends clips on a small two-object gun hierarchy. Both
 * tests enter a test runtime first and then call GunView, which builds the objects and returns the
 * player with the animated transform. Stepping the runtime moves the clip on, and the assertions
 * read the playing state by clip name and, for the shot, the gun's local position.
 */
using System.Numerics;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Core;
using Rotfall.TestKit;

namespace Rotfall.Platform.Tests.Animation;

public class ClipPlayerTests
{
    /// <summary>
    /// The keys act as offsets from the gun's rest position, which is not zero. The kick at 0.05 s
    /// therefore brings Z to 0.4 - 0.1 = 0.3, and the closing zero key returns it to 0.4.
    /// </summary>
    private static (ClipPlayer Player, Transform Gun) GunView()
    {
        var root = new SceneObject("AK47");
        var gun = new SceneObject("Gun");
        gun.Transform.SetParent(root.Transform, false);
        gun.Transform.LocalPosition = new Vector3(0.2f, -0.1f, 0.4f);
        var fire = new AnimationClip("ak47_fire1", 0.2f);
        fire.Track("Gun").Key(0f, Vector3.Zero, Vector3.Zero).Key(0.05f, new Vector3(0, 0, -0.1f), new Vector3(-8, 0, 0))
            .Key(0.2f, Vector3.Zero, Vector3.Zero);
        var idle = new AnimationClip("ak47_idle", 1f, loop: true);
        idle.Track("Gun").Key(0f, Vector3.Zero, Vector3.Zero).Key(0.5f, new Vector3(0, 0.01f, 0), Vector3.Zero)
            .Key(1f, Vector3.Zero, Vector3.Zero);
        var player = root.AddComponent(new ClipPlayer { Clip = idle });
        player.AddClip(fire);
        return (player, gun.Transform);
    }

    [Fact]
    public void Playing_a_clip_replaces_the_current_one_and_a_one_shot_ends_by_itself()
    {
        using var e = TestRuntimes.CreateEntered();
        var (player, gun) = GunView();
        Assert.True(player.IsPlaying("ak47_idle"), "the default clip plays on enable");

        Assert.True(player.Play("ak47_fire1"));
        Assert.False(player.IsPlaying("ak47_idle"));
        e.Step(3);
        Assert.True(player.IsPlaying("ak47_fire1"));
        Assert.True(gun.LocalPosition.Z < 0.4f, "the kick moves the gun back");

        e.Step(20);
        Assert.False(player.IsPlaying("ak47_fire1"));
        Assert.False(player.IsAnyPlaying);
        Assert.True(Vector3.Distance(gun.LocalPosition, new Vector3(0.2f, -0.1f, 0.4f)) < 1e-4f, "ends on its last key");
    }

    [Fact]
    public void Looping_clips_go_on_until_stopped_and_unknown_names_are_refused()
    {
        using var e = TestRuntimes.CreateEntered();
        var (player, _) = GunView();
        e.Step(200);
        Assert.True(player.IsPlaying("ak47_idle"));

        player.Stop();
        Assert.False(player.IsAnyPlaying);
        // A name that was never added makes Play return false, and the runtime records no
        // exception for it.
        Assert.False(player.Play("glock_firesingle"));
        Assert.Equal(0, e.Runtime.ExceptionCount);
    }
}
