/*
 * Probes the built map with rays and spheres to check that its ladders can be reached, climbed and
 * left at the top. The class fixture builds the map once and both tests only read it. For each
 * ladder the checks go from the ground under the foot to the wall edge ahead and then to the floor
 * under the landing, with Free testing for body room at both ends.
 */
using System.Numerics;
using Rotfall.Game.Content.Maps;
using Rotfall.Game.Tests.Map;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.Tests.Level.Climb;

/// <summary>The park's ladders stand where they can be climbed, and its solid geometry is on the level layer.</summary>
public sealed class JurrasicLadderTests : IClassFixture<JurrasicMapFixture>
{
    private readonly JurrasicMapFixture _f;

    public JurrasicLadderTests(JurrasicMapFixture fixture) => _f = fixture;

    private PhysicsWorld World => PhysicsWorld.Of(_f.Runtime);

    [Fact]
    public void ThreeLaddersStandOnFreeGroundFaceTheirWallAndLandOnAFloorWithHeadroom()
    {
        var ladders = _f.Map.MarkersNamed(JurrasicClimbs.LadderMarker);
        Assert.Equal(3, ladders.Length);
        foreach (var foot in ladders)
        {
            var end = foot.Find(JurrasicClimbs.LadderTopEndMarker);
            Assert.NotNull(end);
            var at = foot.Position;
            Assert.True(World.Raycast(at + new Vector3(0, 0.5f, 0), -VectorUtil.Up, out var ground, 1.5f), $"nothing under the ladder at {at}");
            // The ray starts 0.5 m above the foot, so the difference is the gap below it: a hit at
            // 0.7 m means the foot hangs 0.2 m up, a hit at 0.4 m that it is sunk 0.1 m.
            Assert.InRange(ground.Distance - 0.5f, -0.2f, 0.4f);
            Free(at, "the foot");
            // The edge the climb goes over is right ahead of the climber, and it is at least a storey up.
            var edge = new Vector3(at.X, end!.Position.Y - 0.3f, at.Z);
            // Cast along the marker's own forward, so a ladder turned away from its wall fails
            // here too.
            Assert.True(World.Raycast(edge, foot.Forward, out var wall, 2f), $"no edge ahead of the ladder at {edge}");
            Assert.InRange(wall.Distance, JurrasicClimbs.WallGap - 0.1f, JurrasicClimbs.WallGap + 0.4f);
            Assert.True(end.Position.Y - at.Y > 3f);

            Assert.True(World.Raycast(end.Position + new Vector3(0, 0.5f, 0), -VectorUtil.Up, out var floor, 2f), $"nothing under the landing {end.Position}");
            Assert.InRange(floor.Distance - 0.5f, 0f, 0.3f);
            // A normal above 0.9 allows a slope of up to about 25 degrees.
            Assert.True(floor.Normal.Y > 0.9f);
            Free(end.Position, "the landing");
        }
    }

    private void Free(Vector3 feet, string what)
    {
        foreach (var h in new[] { 0.6f, 1.0f, 1.5f })
        {
            // Spheres of 0.33 m at these heights overlap and cover 0.27 m to 1.83 m above the
            // feet; the lowest part is left out so that the floor itself is not counted.
            var inside = World.OverlapSphere(feet + new Vector3(0, h, 0), 0.33f);
            Assert.True(inside.Length == 0, $"{what} at {feet} overlaps {string.Join(", ", inside.Select(c => c.SceneObject.Name))} at {h} m");
        }
    }

    [Fact]
    public void TheLevelsSolidGeometryIsOnTheLayerPresenceZonesCount()
    {
        var solids = _f.Map.Root.GetComponentsInChildren<Collider>(includeInactive: true).Where(c => !c.IsTrigger).ToArray();
        Assert.NotEmpty(solids);
        Assert.All(solids, c => Assert.Equal(MapBuilder.LevelGeometryLayer, c.SceneObject.Layer));
        // The two constants are declared in different classes and have to stay equal, or the zones
        // would look on a layer without the map's solids.
        Assert.Equal(Rotfall.Game.Level.IsInsideObject.ObjectLayer, MapBuilder.LevelGeometryLayer);
    }
}
