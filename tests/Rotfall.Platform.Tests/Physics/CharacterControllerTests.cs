/*
 * Drives a capsule character controller through small physics scenes and checks where it ends up,
 * what it reports and when it counts as grounded. Character places the controller by its feet, and
 * Walk plays the part of a player motor: each frame it picks a fall speed from IsGrounded, calls
 * Move with a displacement and advances the scene by one frame. The tests vary ledges, walls,
 * ramps and crates around that loop. HitLog collects the contacts the controller reports to its
 * own object.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Platform.Tests.Physics;

public sealed class CharacterControllerTests
{
    private const float Gravity = -9.81f;

    /// <summary>A controller standing on the origin (feet at the object's position), 2 m tall.</summary>
    private static CharacterController Character(PhysicsScene s, Vector3 feet)
    {
        var o = new SceneObject("Player");
        o.Transform.Position = feet;
        // Half the height as the centre's Y puts the capsule's lowest point at the object's
        // position, so Position.Y can be read as the height of the feet.
        return o.AddComponent(new CharacterController { Height = 2f, Radius = 0.5f, Center = new Vector3(0, 1, 0) });
    }

    /// <summary>Walks like a first-person motor: horizontal speed, ground stick while grounded, gravity in the air.</summary>
    private static void Walk(PhysicsScene s, CharacterController cc, Vector3 speed, int frames)
    {
        var fall = 0f;
        for (var i = 0; i < frames; i++)
        {
            // IsGrounded still holds the outcome of the previous Move. The constant -2 m/s on the
            // ground keeps pressing the capsule down so that the next Move touches the floor
            // again; with no downward part it could lose contact. In the air the speed builds up
            // from the last value.
            fall = cc.IsGrounded ? -2f : fall + Gravity * PhysicsScene.Step;
            // Move takes a distance, not a speed, hence the multiplication by the step.
            cc.Move(new Vector3(speed.X, fall, speed.Z) * PhysicsScene.Step);
            s.Frames(1);
        }
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.45f, false)]
    [InlineData(1.0f, false)]
    public void StepsUpLedgesUpToTheStepOffset(float ledge, bool climbs)
    {
        using var s = new PhysicsScene();
        s.Ground();
        // The ledge's front face is at z = 2.
        s.Box("Ledge", new Vector3(0, ledge / 2f, 4f), new Vector3(6, ledge, 4));
        var cc = Character(s, new Vector3(0, 0.1f, 0));
        Walk(s, cc, new Vector3(0, 0, 3), 60);
        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 3f, $"walked onto the ledge, at {p}");
            // The box is centred at half its height, so its top lies at Y = ledge; the extra 0.15
            // allows for a small gap under the feet.
            Assert.InRange(p.Y, ledge, ledge + 0.15f);
            Assert.True(cc.IsGrounded);
        }
        else
        {
            // The face at z = 2 less the radius of 0.5 gives 1.5 as the furthest the centre can
            // go.
            Assert.InRange(p.Z, 1.35f, 1.5f);
            Assert.InRange(p.Y, 0f, 0.15f);
            // The flags are masked because the controller may touch the ground in the same move.
            Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0, $"flags {cc.CollisionFlags}");
        }
    }

    [Fact]
    public void StopsAtAWallAndSlidesAlongIt()
    {
        using var s = new PhysicsScene();
        s.Ground();
        s.Box("Wall", new Vector3(0, 1.5f, 3.5f), new Vector3(40, 3, 1)); // face at z = 3
        var cc = Character(s, new Vector3(0, 0.1f, 0));
        Walk(s, cc, new Vector3(0, 0, 4), 50);
        var stopped = cc.Transform.Position;
        Assert.InRange(stopped.Z, 3f - 0.5f - 0.1f, 3f - 0.5f);
        Assert.Equal(0f, stopped.X, 2);

        // Into the wall at 45°: the part along the wall goes on at full speed.
        Walk(s, cc, new Vector3(3, 0, 3), 50);
        var slid = cc.Transform.Position;
        Assert.InRange(slid.Z, 3f - 0.5f - 0.1f, 3f - 0.5f);
        // Fifty frames at 3 m/s and 0.02 s a step make 3 m along X; losing speed to the wall would
        // fall short of 2.9.
        Assert.InRange(slid.X, 2.9f, 3.05f);
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(50f, false)]
    [InlineData(65f, false)]
    public void IsGroundedOnSlopesUpToTheLimit(float degrees, bool grounded)
    {
        using var s = new PhysicsScene();
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad);
        s.Box("Ramp", Vector3.Zero, new Vector3(10, 1, 40), tilt);
        // Height of the ramp's top face straight above its centre: half the thickness of 1 divided
        // by the cosine, so about 0.53 at 20 degrees and 1.18 at 65.
        var surface = 0.5f / MathF.Cos(degrees * MathUtil.Deg2Rad);
        var cc = Character(s, new Vector3(0, surface + 0.3f, 0));
        cc.SlopeLimit = 45f;
        Walk(s, cc, Vector3.Zero, 40);
        var settled = cc.Transform.Position;
        // After 40 frames of settling, 20 more with no horizontal input show whether the character
        // rests or slides.
        Walk(s, cc, Vector3.Zero, 20);
        var later = cc.Transform.Position;
        Assert.Equal(grounded, cc.IsGrounded);
        if (grounded) Assert.True(Vector3.Distance(settled, later) < 0.05f, $"stands still, moved {settled} -> {later}");
        else Assert.True(later.Y < settled.Y - 0.3f, $"slides down, {settled} -> {later}");
    }

    private sealed class HitLog : Component, IControllerHitHandler
    {
        public readonly List<ControllerHit> Hits = new();
        public void OnControllerHit(ControllerHit hit) => Hits.Add(hit);
    }

    [Fact]
    public void ReportsWhatItRunsInto()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var wall = s.Box("Wall", new Vector3(0, 1.5f, 3.5f), new Vector3(40, 3, 1));
        var cc = Character(s, new Vector3(0, 0.1f, 0));
        var log = cc.SceneObject.AddComponent(new HitLog());
        Walk(s, cc, new Vector3(0, 0, 4), 40);

        // The wall is hit repeatedly while the character pushes on, so the last hit describes the
        // settled contact.
        var wallHit = log.Hits.Last(h => h.SceneObject == wall);
        Assert.Same(wall.GetComponent<BoxCollider>(), wallHit.Collider);
        Assert.Same(cc, wallHit.Controller);
        Assert.True(Vector3.Distance(wallHit.Normal, -Vector3.UnitZ) < 0.05f, $"normal {wallHit.Normal}");
        Assert.Equal(3f, wallHit.Point.Z, 1);
        // A unit vector along 4 m/s forward and 2 m/s down has a Z of about 0.89, so 0.8 leaves
        // room for the ground stick.
        Assert.True(wallHit.MoveDirection.Z > 0.8f);
        Assert.Null(wallHit.RigidBody);
        var groundHit = log.Hits.Last(h => h.SceneObject == ground);
        Assert.True(groundHit.Normal.Y > 0.99f);
    }

    [Fact]
    public void IsBlockedByDynamicBodiesAndTellsWhichBody()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var crate = s.Box("Crate", new Vector3(0, 0.5f, 3), Vector3.One);
        var crateBody = s.Body(crate, mass: 50f);
        s.Frames(20);
        var cc = Character(s, new Vector3(0, 0.1f, 0));
        var log = cc.SceneObject.AddComponent(new HitLog());
        Walk(s, cc, new Vector3(0, 0, 3), 60);
        // Crate half-width and capsule radius add up to 1.0, with 0.1 of tolerance. Measuring from
        // the crate's current position keeps the check valid if the crate is pushed along.
        Assert.True(cc.Transform.Position.Z < crate.Transform.Position.Z - 0.9f, "does not walk through the crate");
        Assert.Contains(log.Hits, h => h.RigidBody == crateBody);
    }

    [Fact]
    public void DisabledControllerNeitherMovesNorIsSeen()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var cc = Character(s, new Vector3(0, 0.1f, 0));
        s.Frames(1);
        // At a height of 1 the ray passes over the ground and meets the middle of the capsule.
        Assert.True(s.World.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out var hit));
        Assert.Same(cc, hit.Collider);

        cc.Enabled = false;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(0, 0, 1)));
        Assert.Equal(0f, cc.Transform.Position.Z);
        Assert.False(s.World.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out _));
    }
}
