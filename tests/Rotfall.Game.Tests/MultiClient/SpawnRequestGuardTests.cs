using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Protocol;

namespace Rotfall.Game.Tests.MultiClient;

/// <summary>What the master creates for a "SpawnObjectMaster" that skips the asker's own checks.</summary>
public sealed class SpawnRequestGuardTests
{
    [Fact]
    public void TheMasterMakesOnlyMenuEntriesNearTheAskerAtMostOncePerCooldown()
    {
        using var rig = new MatchRig();
        var (ann, bob) = (rig.Start("G1", "Ann", "Bob") is var cs ? (cs[0], cs[1]) : default);
        rig.Net.Settle(10);
        var near = bob.Do(() => GameManager.Instance!.player!.Transform.Position) + new Vector3(0, 2, 4);
        // Refused: what the master counts; a non-finite position never leaves the asker (its client will not
        // send it), so the master has nothing to count.
        var cases = new (string Template, Vector3 Position, bool Made, bool Refused)[]
        {
            (MatchRig.PropTemplate, near, true, false),
            (MatchRig.PropTemplate, near + Vector3.UnitX, false, true),              // within the cool-down
            ("MyPlayerZombieBoss", near, false, true),                               // not on the menu
            (MatchRig.PropTemplate, near + new Vector3(0, 0, 20), false, true),      // out of reach
            (MatchRig.PropTemplate, new Vector3(float.NaN, 0, 0), false, false),
        };

        var failures = new List<string>();
        foreach (var (template, position, made, refusedThere) in cases)
        {
            var props = Props(ann);
            var refused = FlowRig.Refused(ann);
            // Straight to the master, past the asker's own cool-down.
            bob.Do(() => GameManager.Instance!.NetworkView!.RPC("SpawnObjectMaster", RpcTarget.MasterClient, template, position));
            rig.Net.Settle(6);
            if ((Props(ann) > props) != made || (FlowRig.Refused(ann) > refused) != refusedThere)
                failures.Add($"{template} at {position}: props {props} -> {Props(ann)}, refused {FlowRig.Refused(ann) - refused}");
        }
        Assert.Empty(failures);

        rig.Net.Step(40);
        bob.Do(() => GameManager.Instance!.NetworkView!.RPC("SpawnObjectMaster", RpcTarget.MasterClient, MatchRig.PropTemplate, near));
        rig.Net.StepUntil(() => Props(ann) == 2, "a second prop after the cool-down");
    }

    private static int Props(TestKit.Net.NetTestClient c) => c.Do(() => Platform.Core.SceneObject.FindAllWithTag("Prop").Length);
}
