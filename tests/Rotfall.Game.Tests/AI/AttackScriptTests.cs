/*
 * Runs the melee on a bare creature at the origin, facing +Z, with its target handed to it by a
 * stub. Setup builds the pair inside an open CreatureWorld, and the test then steps the clock. The
 * outcome is read in two places: Strikes, which counts only blows that hurt, and the body's
 * constraints, which show whether the creature is held in place by its attack.
 */
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.Tests.AI;

/// <summary>The creature melee on its own: reach, facing, the pace of strikes and whom they hurt.</summary>
public sealed class AttackScriptTests
{
    private sealed class FixedTarget : Component, IMeleeTargetSource
    {
        public Transform? Target { get; set; }
    }

    private static (AttackScript Melee, SceneObject Target, RigidBody Body) Setup(Vector3 targetAt, string tag)
    {
        var creature = new SceneObject("ZombieGoblin(Clone)");
        var body = creature.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        var source = creature.AddComponent(new FixedTarget());
        var melee = creature.AddComponent(new AttackScript());
        var target = new SceneObject("MyPlayer1(Clone)") { Tag = tag };
        target.Transform.Position = targetAt;
        target.AddComponent(new NetworkView());
        source.Target = target.Transform;
        return (melee, target, body);
    }

    [Theory]
    [InlineData(1.4f, "Player", true)]
    [InlineData(-1.4f, "Player", false)]     // behind the creature
    [InlineData(1.4f, "ZombiePlayer", false)] // swings, but a zombie is not hurt
    [InlineData(1.6f, "Player", false)]      // out of reach
    public void StrikesEveryOneAndAHalfSecondsWithinReachInFront(float z, string tag, bool hurt)
    {
        using var world = new CreatureWorld();
        var (melee, _, body) = Setup(new Vector3(0, 0, z), tag);
        world.StepSeconds(7.6f);
        if (hurt)
        {
            // A first swing at 0 s gives 1 + floor(7.6 / 1.5) = 6 strikes and one at 1.5 s gives
            // 5, so the range has one to spare below.
            Assert.InRange(melee.Strikes, 4, 6); // first swing within the first 1.5 s, then every 1.5 s
        }
        else Assert.Equal(0, melee.Strikes);
        // The zombie row expects a frozen body with Strikes still 0: the freeze depends on reach
        // and facing, not on whether the target can be hurt.
        var swings = z > 0 && z < AttackScript.Reach;
        Assert.Equal(swings ? BodyConstraints.FreezeAll : BodyConstraints.None, body.Constraints);
    }

    [Fact]
    public void ATargetThatStepsBackIsReleasedTheSameFrame()
    {
        using var world = new CreatureWorld();
        var (melee, target, body) = Setup(new Vector3(0, 0, 1.2f), Tags.Player);
        world.StepSeconds(1.6f);
        Assert.Equal(BodyConstraints.FreezeAll, body.Constraints);
        target.Transform.Position = new Vector3(0, 0, 2f);
        world.Step(1);
        Assert.Equal(BodyConstraints.None, body.Constraints);
        var count = melee.Strikes;
        // Two more strikes would fit into 3 s if the attack went on.
        world.StepSeconds(3f);
        Assert.Equal(count, melee.Strikes);
    }
}
