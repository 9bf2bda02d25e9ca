using Rotfall.Platform.Core;

namespace Rotfall.Game.Player;

/// <summary>The orbit camera's offsets that the third-person view moves between (normal and aiming); no behaviour of its own.</summary>
public sealed class CameraOrbitMy : Component
{
    public float camera_PositionOffset_normal;
    public float camera_PositionOffset_aiming;
    public float cameraPositionOffset_current;
    public float speed_offsetChange = 15f;
}
