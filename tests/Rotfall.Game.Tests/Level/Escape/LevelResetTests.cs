/*
 * Runs the level reset directly on a hand-built flow object in a single runtime, without relay or
 * match. The flow gets a gate and a list of obstacles with one usable, one destroyed and one null
 * entry, and no helicopter. The reset has to restore what is there and pass over the rest without
 * an exception.
 */
using System.Numerics;
using Rotfall.Game.Level;
using Rotfall.Game.Level.Gates;
using Rotfall.Game.Modes;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Level.Escape;

/// <summary>The restart's level steps on a level that lacks some of its objects.</summary>
public sealed class LevelResetTests
{
    [Fact]
    public void A_level_with_only_some_objects_resets_those_and_skips_the_missing_and_the_destroyed()
    {
        using var rt = TestRuntimes.Create(3);
        using var _ = rt.Enter();
        NetworkClient.Of(rt);
        var gateObj = new SceneObject(rt, "Gate");
        gateObj.Transform.Position = new Vector3(0, 40f, 0);
        // At height 40, flagged closed and still closing, the gate is caught in mid-movement, so
        // the reset must correct height and both flags.
        var gate = gateObj.AddComponent(new GateButton { gateClosed = true, gateCloseInProgress = true });
        var rock = new SceneObject(rt, "Rock");
        rock.AddComponent(new LevelObstacle());
        rock.Transform.Position = new Vector3(5, 0, 5);
        rock.SetActive(false);
        var gone = new SceneObject(rt, "Gone");
        // The variable still refers to an object after this, so a plain null check would not sort
        // it out.
        SceneObject.DestroyImmediate(gone);
        var flow = new SceneObject(rt, "Flow").AddComponent(new ZombieEscapeManager
        {
            gateButton = gate,
            obstacles = new SceneObject?[] { rock, gone, null },
        });

        LevelReset.ResetLevelObjects(flow);
        LevelReset.ResetHeli(flow);

        Assert.Equal((48f, false, false), (gate.Height, gate.gateClosed, gate.Moving));
        Assert.True(rock.ActiveSelf);
        // With no helicopter there is nobody to give a verdict, and asking must yield null.
        Assert.Null(LevelReset.RescueVerdict(flow));
        Assert.Equal(0, rt.ExceptionCount);
    }
}
