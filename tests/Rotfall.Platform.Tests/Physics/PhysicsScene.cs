/*
 * Gives physics tests a private world. The constructor enters the runtime's scope, and the helpers
 * then create scene objects without naming a runtime, so a scene must stay undisposed while its
 * objects are in use. Tests lay out colliders, optionally add a body, then advance time with
 * Frames or StepUntil and read the results back.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Platform.Tests.Physics;

/// <summary>A headless runtime with virtual time and helpers to lay out colliders; one frame = one physics step.</summary>
internal sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// Seconds per frame; expected values in the tests are worked out from it, so 50 frames make
    /// one second.
    /// </summary>
    public const float Step = 0.02f;
    private readonly Runtime.Scope _scope;

    public PhysicsScene()
    {
        Runtime = new Runtime(new RuntimeOptions { LogToConsole = false });
        _scope = Runtime.Enter();
        World = PhysicsWorld.Of(Runtime);
    }

    public Runtime Runtime { get; }
    public PhysicsWorld World { get; }

    public SceneObject Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, bool trigger = false,
        int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return o;
    }

    public SceneObject Sphere(string name, Vector3 position, float radius, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent(new SphereCollider { Radius = radius, IsTrigger = trigger });
        return o;
    }

    /// <summary>A flat ground slab whose top is at y = 0.</summary>
    public SceneObject Ground(float size = 100f) => Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    public RigidBody Body(SceneObject o, float mass = 1f, bool gravity = true, bool kinematic = false)
    {
        var rb = new RigidBody { Mass = mass, UseGravity = gravity, IsKinematic = kinematic };
        return o.AddComponent(rb);
    }

    public void Frames(int n) => Runtime.Step(n, Step);

    /// <summary>Steps until the condition holds (at most <paramref name="limit"/> frames); false if it never did.</summary>
    public bool StepUntil(Func<bool> condition, int limit = 1000)
    {
        for (var i = 0; i < limit; i++)
        {
            // Checked before stepping, so a condition that already holds costs no frame; with the
            // final check below, a limit of 0 still tests it once.
            if (condition()) return true;
            Runtime.Step(Step);
        }
        return condition();
    }

    public void Dispose()
    {
        // Undoes the constructor in reverse: the scope is left before the runtime it belongs to is
        // disposed.
        _scope.Dispose();
        Runtime.Dispose();
    }
}
