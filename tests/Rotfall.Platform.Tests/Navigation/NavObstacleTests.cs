/*
 * Checks that NavObstacle closes the cells it covers, frees them when it moves away or is switched
 * off, and that paths and walking agents follow suit. Most tests share one level: a wall along z =
 * 0 with a gateway near the middle, filled by the gate, and a gap far to the right. Where a path
 * crosses z = 0 therefore tells which way it went. After moving an obstacle, a test steps the
 * runtime before it reads the blocked cells.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Navigation;
using Rotfall.Platform.Tests.Physics;

namespace Rotfall.Platform.Tests.Navigation;

/// <summary>Moving obstacles (a gate, a platform) close the cells they stand on while they stand there.</summary>
public sealed class NavObstacleTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private NavigationWorld Nav => NavigationWorld.Of(_scene.Runtime);

    /// <summary>A floor split by a wall along z = 0 with a gateway at x ∈ [−1.5, 1.5] and a far gap at x ∈ [12, 15].</summary>
    private SceneObject WallWithGateway()
    {
        // The wall pieces cover x from -20 to -1.5, from 1.5 to 12 and from 15 to 20, which leaves
        // the two openings. The gate is 3 wide and fills the first; changing any centre or size
        // here shifts the ranges the tests expect.
        _scene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        _scene.Box("WallLeft", new Vector3(-10.75f, 1, 0), new Vector3(18.5f, 2, 0.5f));
        _scene.Box("WallMiddle", new Vector3(6.75f, 1, 0), new Vector3(10.5f, 2, 0.5f));
        _scene.Box("WallRight", new Vector3(17.5f, 1, 0), new Vector3(5f, 2, 0.5f));
        var gate = new SceneObject("Gate");
        gate.Transform.Position = new Vector3(0, 1, 0);
        gate.AddComponent(new NavObstacle { Size = new Vector3(3f, 2f, 0.3f) });
        return gate;
    }

    /// <summary>
    /// Adds up the straight stretches between corners. It insists on a complete path first, since a
    /// partial one would be short for the wrong reason.
    /// </summary>
    private float PathLength(Vector3 from, Vector3 to)
    {
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, Nav.CalculatePath(from, to, path));
        var sum = 0f;
        for (var i = 1; i < path.Corners.Count; i++) sum += Vector3.Distance(path.Corners[i - 1], path.Corners[i]);
        return sum;
    }

    [Fact]
    public void AClosedGateSendsPathsRoundAndAnOpenOneLetsThemThrough()
    {
        var gate = WallWithGateway();
        var from = new Vector3(0, 0, -6);
        var to = new Vector3(0, 0, 6);
        Assert.True(gate.GetComponent<NavObstacle>()!.BlockedCells > 0);
        Assert.True(Nav.IsBlocked(new Vector3(0, 0, 0)));
        // Straight through is 12 m. Turning at x = 12.4, which is 0.4 m clear of the wall's end,
        // takes about 13.8 m each way, or 27.6 m.
        Assert.True(PathLength(from, to) > 27f, "closed: round by the far gap");

        gate.Transform.Position = new Vector3(0, 1, 8); // swung open, away from the gateway
        _scene.Runtime.Step(1);
        Assert.Equal(new Vector3(0, 1, 8), gate.Transform.Position);
        Assert.True(gate.GetComponent<NavObstacle>()!.BlockedCells > 0, "cells " + gate.GetComponent<NavObstacle>()!.BlockedCells);
        Assert.True(Nav.IsBlocked(new Vector3(0, 0, 8)));
        Assert.False(Nav.IsBlocked(new Vector3(0, 0, 0)));
        // The range allows a little over the straight 12 m for corners that do not lie exactly on
        // the line.
        Assert.InRange(PathLength(from, to), 11.9f, 13f);

        gate.SetActive(false);
        _scene.Runtime.Step(1);
        Assert.False(Nav.IsBlocked(new Vector3(0, 0, 8)), "a disabled obstacle frees its cells");
    }

    [Fact]
    public void AnAgentWalksRoundAClosedGateAndNeverThroughIt()
    {
        WallWithGateway();
        var o = new SceneObject("Goblin");
        o.Transform.Position = new Vector3(0, 0, -6);
        var agent = o.AddComponent(new NavAgent { Speed = 5f, Acceleration = 30f, AngularSpeed = 720f });
        agent.SetDestination(new Vector3(0, 0, 6));
        // NaN sorts below every number, so the range check at the end also fails if the agent
        // never crosses the wall line.
        var crossedAt = float.NaN;
        // Allows at most 20 simulated seconds, so an agent that gets stuck ends the loop instead
        // of hanging the test.
        for (var i = 0; i < 60 * 20 && Vector3.Distance(o.Transform.Position, new Vector3(0, 0, 6)) > 0.5f; i++)
        {
            var before = o.Transform.Position;
            _scene.Runtime.Step(1f / 60f);
            var after = o.Transform.Position;
            if (before.Z < 0 && after.Z >= 0) crossedAt = after.X;
        }
        Assert.True(Vector3.Distance(o.Transform.Position, new Vector3(0, 0, 6)) <= 0.5f, "the agent arrives");
        Assert.InRange(crossedAt, 12f, 15f);
    }

    [Fact]
    public void AGateThatClosesOnTheWayMakesTheAgentTurnBack()
    {
        var gate = WallWithGateway();
        gate.Transform.Position = new Vector3(0, 1, 10);
        var o = new SceneObject("Goblin");
        o.Transform.Position = new Vector3(0, 0, -8);
        var agent = o.AddComponent(new NavAgent { Speed = 4f, Acceleration = 30f, AngularSpeed = 720f });
        agent.SetDestination(new Vector3(0, 0, 6));
        // Half a second at 4 m/s is at most 2 m, so the agent is still at z = -6 or further back
        // when the gate shuts and has to find another way.
        _scene.Runtime.Step(30, 1f / 60f);
        gate.Transform.Position = new Vector3(0, 1, 0);
        var crossedAt = float.NaN;
        for (var i = 0; i < 60 * 25 && Vector3.Distance(o.Transform.Position, new Vector3(0, 0, 6)) > 0.5f; i++)
        {
            var before = o.Transform.Position;
            _scene.Runtime.Step(1f / 60f);
            if (before.Z < 0 && o.Transform.Position.Z >= 0) crossedAt = o.Transform.Position.X;
        }
        Assert.InRange(crossedAt, 12f, 15f);
    }

    [Fact]
    public void APlatformOverheadLeavesTheFloorBelowOpen()
    {
        _scene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var platform = new SceneObject("Platform");
        platform.Transform.Position = new Vector3(0, 4f, 0);
        // Centred at y = 4 and 0.4 thick, the platform has its underside at 3.8 m, well above the
        // floor. Lowered to y = 0.2 it fills 0 to 0.4 and stands on the floor's cells.
        var obstacle = platform.AddComponent(new NavObstacle { Size = new Vector3(4f, 0.4f, 4f) });
        Assert.Equal(0, obstacle.BlockedCells);
        platform.Transform.Position = new Vector3(0, 0.2f, 0); // down at the floor
        _scene.Runtime.Step(1);
        Assert.True(obstacle.BlockedCells > 0);
        Assert.True(Nav.IsBlocked(Vector3.Zero));
    }
}
