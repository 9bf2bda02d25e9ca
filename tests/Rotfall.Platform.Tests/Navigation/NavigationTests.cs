/*
 * Builds small levels out of boxes and checks the navigation grid made from them, the paths across
 * it and the agents that follow those paths. The boxes are placed first, because Nav.Grid and
 * SetDestination work from the geometry present by then; a later change is followed by Rebuild.
 * Agents move only while the runtime is stepped, mostly at 1/30 s, so step counts stand for
 * seconds. Many expected positions follow from 0.5 m cells with centres at odd multiples of 0.25
 * and from the 0.4 m margin kept to walls.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Navigation;
using Rotfall.Platform.Tests.Physics;

namespace Rotfall.Platform.Tests.Navigation;

public sealed class NavigationTests : IDisposable
{
    private readonly PhysicsScene _scene = new();
    private readonly Runtime _rt;

    public NavigationTests() => _rt = _scene.Runtime;

    public void Dispose() => _scene.Dispose();

    private NavigationWorld Nav => NavigationWorld.Of(_rt);

    private SceneObject Box(string name, Vector3 centre, Vector3 size) => _scene.Box(name, centre, size);

    /// <summary>A 30 × 30 m floor (top at y = 0) with a 2 m high wall across x = 0 from z = −15 to z = 6.</summary>
    private void FloorWithWall()
    {
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        Box("Wall", new Vector3(0, 1, -4.5f), new Vector3(1, 2, 21));
    }

    /// <summary>
    /// The object is put in place before the agent is added, so the agent starts from that point.
    /// Tests rely on the speed of 4 m/s when they choose how many steps to run.
    /// </summary>
    private NavAgent Agent(Vector3 at)
    {
        var o = new SceneObject("Goblin");
        o.Transform.Position = at;
        return o.AddComponent(new NavAgent { Speed = 4f, Acceleration = 20f, AngularSpeed = 360f });
    }

    [Fact]
    public void GridKeepsWallsAndTheirMarginOut()
    {
        FloorWithWall();
        var grid = Nav.Grid;
        // 30 m of floor divided into 0.5 m cells.
        Assert.Equal(60, grid.SizeX);
        // Cells are 0.5 m; the wall spans x ∈ [−0.5, 0.5] and agents keep 0.4 m from it.
        Assert.True(grid.NodeAt(new Vector3(-5, 0, 0), 0.1f) >= 0, "open floor is walkable");
        Assert.Equal(-1, grid.NodeAt(new Vector3(0.2f, 0, 0), 0.5f));
        // The cell holding x = 0.7 has its centre at 0.75, only 0.25 m from the wall's face at
        // 0.5. The next centre, 1.25, is 0.75 m away and stays open, which is also why
        // SamplePosition below lands there.
        Assert.Equal(-1, grid.NodeAt(new Vector3(0.7f, 0, 0), 0.5f));
        Assert.True(grid.NodeAt(new Vector3(1.2f, 0, 0), 0.1f) >= 0, "a cell beyond the margin is walkable");
        Assert.True(grid.NodeAt(new Vector3(0.7f, 0, 7f), 0.1f) >= 0, "past the wall's end the floor is open");
        Assert.Equal(-1, grid.NodeAt(new Vector3(0, 2, -4), 0.5f)); // 1 m wide: too narrow to stand on
        Assert.True(grid.SamplePosition(new Vector3(0.2f, 0, 0), 2f, out var near));
        Assert.Equal(1.25f, MathF.Abs(near.X), 3);
    }

    [Fact]
    public void StepsWithinTheStepHeightJoinFloorsAndLowCeilingsBlock()
    {
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Tops and undersides decide this test: the step's top is at 0.3, the ledge's at 1, and
        // the roof leaves just 1 m of headroom.
        Box("Step", new Vector3(5, 0.15f, 0), new Vector3(4, 0.3f, 4));
        Box("Ledge", new Vector3(-5, 0.5f, 0), new Vector3(4, 1, 4));
        Box("LowRoof", new Vector3(0, 1.5f, 6), new Vector3(4, 1, 4));
        var grid = Nav.Grid;
        int Node(float x, float y, float z) => grid.NearestNode(new Vector3(x, y, z), 0.5f);
        // Nodes with the same component number can be reached from each other. The step must share
        // the floor's number and the ledge must not.
        var floor = grid.Component[Node(0, 0, 0)];
        Assert.Equal(floor, grid.Component[Node(5, 0.3f, 0)]);
        Assert.Equal(0.3f, grid.NodePosition(Node(5, 0.3f, 0)).Y, 3);
        Assert.Equal(-1, grid.NodeAt(new Vector3(5, 0, 0), 0.1f)); // the floor under the step is buried
        var ledge = Node(-5, 1f, 0);
        Assert.Equal(1f, grid.NodePosition(ledge).Y, 3);
        Assert.NotEqual(floor, grid.Component[ledge]);
        Assert.Equal(-1, grid.NodeAt(new Vector3(0, 0, 6), 0.2f));
    }

    [Fact]
    public void AgentWalksAroundAnObstacleToThePoint()
    {
        FloorWithWall();
        var agent = Agent(new Vector3(-6, 0, -4));
        var goal = new Vector3(6, 0, -4);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.True(agent.PathCorners.Count >= 3, "the path turns round the wall's end");
        // The direct line is 12 m, but going up to the wall's end near z = 6.4 and back down comes
        // to about 25 m.
        Assert.True(agent.RemainingDistance > 20f, $"around the wall is far: {agent.RemainingDistance}");

        var before = agent.RemainingDistance;
        // 600 steps are 20 s, far more than the route needs, so the later steps also check that
        // the agent stays put after arriving.
        for (var i = 0; i < 600; i++)
        {
            _rt.Step(1f / 30f);
            var p = agent.Transform.Position;
            // Uses 0.3 m where the grid keeps 0.4, which leaves 0.1 m for cutting corners without
            // letting the agent touch the wall.
            Assert.False(MathF.Abs(p.X) < 0.5f + 0.3f && p.Z < 6.3f, $"walked through the wall at {p}");
            Assert.True(agent.RemainingDistance <= before + 1e-3f, "always closer");
            before = agent.RemainingDistance;
        }
        Assert.True(Vector3.Distance(goal, agent.Transform.Position) < 0.05f, $"arrived at {agent.Transform.Position}");
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(0f, agent.Transform.Position.Y, 3);
    }

    [Fact]
    public void UnreachableTargetLeadsToTheNearestReachableCell()
    {
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        // A closed pen around (8, 0, 0).
        Box("PenN", new Vector3(8, 1, 2), new Vector3(5, 2, 0.5f));
        // The four walls overlap at the corners, so there is no way in. The space inside is wide
        // enough to stand in, which makes the target walkable but cut off.
        Box("PenS", new Vector3(8, 1, -2), new Vector3(5, 2, 0.5f));
        Box("PenE", new Vector3(10.25f, 1, 0), new Vector3(0.5f, 2, 4.5f));
        Box("PenW", new Vector3(5.75f, 1, 0), new Vector3(0.5f, 2, 4.5f));
        var agent = Agent(new Vector3(-8, 0, 0));
        Assert.True(agent.SetDestination(new Vector3(7, 0, 0)));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        var end = agent.PathEnd;
        // The pen's outer face is at x = 5.5. The centre at 5.25 is inside the margin, so 4.75 is
        // the closest that can be reached.
        Assert.Equal(4.75f, end.X, 3);
        Assert.InRange(MathF.Abs(end.Z), 0f, 0.5f);
        for (var i = 0; i < 400; i++) _rt.Step(1f / 30f);
        Assert.True(Vector3.Distance(end, agent.Transform.Position) < 0.05f);
    }

    [Fact]
    public void StoppingDistanceWarpAndDisabledAgent()
    {
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.StoppingDistance = 2f;
        agent.SetDestination(new Vector3(5, 0, 0));
        for (var i = 0; i < 300; i++) _rt.Step(1f / 30f);
        // The goal at x = 5 less the stopping distance of 2.
        Assert.Equal(3f, agent.Transform.Position.X, 1);
        Assert.Equal(2f, agent.RemainingDistance, 1);

        // The given height is 1 m above the floor; the agent lands on the floor at y = 0 and loses
        // its path.
        Assert.True(agent.Warp(new Vector3(-3, 1, 7)));
        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(-3, 0, 7), agent.Transform.Position);

        agent.Enabled = false;
        Assert.False(agent.SetDestination(new Vector3(0, 0, 0)));
        _rt.Step(1, 1f / 30f);
        Assert.Equal(new Vector3(-3, 0, 7), agent.Transform.Position);
    }

    [Fact]
    public void WithoutPositionUpdatesTheAgentOnlyTurnsAtItsAngularSpeed()
    {
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        var agent = Agent(Vector3.Zero);
        agent.AngularSpeed = 90f;
        agent.UpdatePosition = false;
        agent.SetDestination(new Vector3(5, 0, 0));
        // 15 steps are half a second, so 90 degrees a second gives 45. The next full second would
        // overshoot to 135 if turning did not stop at the heading of 90, which points along +X.
        for (var i = 0; i < 15; i++) _rt.Step(1f / 30f);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        Assert.Equal(45f, agent.Transform.EulerAngles.Y, 0);
        for (var i = 0; i < 30; i++) _rt.Step(1f / 30f);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 0);

        agent.UpdateRotation = false;
        // This goal lies behind, along -Z, so any turning would show as a change from 90.
        agent.SetDestination(new Vector3(0, 0, -5));
        for (var i = 0; i < 30; i++) _rt.Step(1f / 30f);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 0);
    }

    [Fact]
    public void RebuildAfterTheLevelChangesReroutesAgents()
    {
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        var agent = Agent(new Vector3(-6, 0, 0));
        agent.SetDestination(new Vector3(6, 0, 0));
        // A straight path has just its start and its end.
        Assert.Equal(2, agent.PathCorners.Count);
        // Blocks z from -15 to 9, so the only way left is round the far end.
        Box("Barrier", new Vector3(0, 1, -3), new Vector3(1, 2, 24));
        Nav.Rebuild();
        // SetDestination is not called again: the agent keeps its goal and plans anew by itself
        // during this step.
        _rt.Step(1f / 30f);
        Assert.True(agent.PathCorners.Count >= 3, "re-planned round the new barrier");
        Assert.True(agent.RemainingDistance > 16f);

        var version = Nav.Version;
        _rt.Scenes.Register("Empty", 1, _ => { });
        _rt.Scenes.Load("Empty");
        _rt.Step(1f / 30f);
        Assert.True(Nav.Grid.NodeCount == 0, "a scene load makes the grid stale; the empty scene has no floor");
        Assert.True(Nav.Version > version);
    }
}
