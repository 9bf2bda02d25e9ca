using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Frontend;

/// <summary>A floating name label that turns its back to the camera, so its text reads the right way round.</summary>
public sealed class NickName : Component
{
    protected override void Update()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var away = Transform.Position - camera.Transform.Position;
        if (away.LengthSquared() < 1e-10f) return;
        Transform.Forward = Vector3.Normalize(away);
    }
}
