/*
 * Creates a runtime and enters it, so that the scene objects a test makes afterwards belong to it.
 * Time moves only through Step and StepSeconds, at a fixed 60 frames a second. Hold it in a using
 * block, since Dispose leaves the scope before it destroys the runtime.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.AI;

/// <summary>A headless runtime with a floor, for one creature's parts at a time (offline: everything is this client's).</summary>
public sealed class CreatureWorld : IDisposable
{
    private readonly Runtime.Scope _scope;

    public CreatureWorld()
    {
        Runtime = TestRuntimes.Create(3);
        _scope = Runtime.Enter();
        Rotfall.Platform.Networking.NetworkClient.Of(Runtime);
        var floor = new SceneObject("Floor");
        // The box is 1 high, so its top lies at y = 0, where the creatures stand.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 40) });
    }

    public Runtime Runtime { get; }

    public void Step(int frames = 1) => Runtime.Step(frames, 1f / 60f);

    /// <summary>
    /// Rounds up so that a wait is not cut short: 1.01 s is 60.6 frames and runs 61.
    /// </summary>
    public void StepSeconds(float s) => Step((int)MathF.Ceiling(s * 60f));

    public SceneObject Box(string name, Vector3 at, Vector3 size, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = at;
        o.AddComponent(new BoxCollider { Size = size });
        return o;
    }

    public void Dispose()
    {
        _scope.Dispose();
        Runtime.Dispose();
    }
}
