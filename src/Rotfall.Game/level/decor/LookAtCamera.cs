using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Level.Decor;

/// <summary>
/// A sign that always faces the main camera. Mirrored left to right once at start, so text drawn for a viewer
/// behind the sign's forward axis reads the right way round.
/// </summary>
public sealed class LookAtCamera : Component
{
    protected override void Start() => Transform.LocalScale = new Vector3(-1f, 1f, 1f);

    protected override void Update()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var to = camera.Transform.Position - Transform.Position;
        if (to.LengthSquared() < 1e-8f) return;
        Transform.LookAt(camera.Transform.Position);
    }
}
