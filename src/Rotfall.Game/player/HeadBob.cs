using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Player;

/// <summary>
/// Camera bob while walking: the camera sways sideways once per two steps and dips on every step. The cycle
/// advances with the distance covered, so a faster player bobs faster.
/// </summary>
public sealed class HeadBob : ICopiedWithOwner
{
    public float HorizontalBobRange = 0.05f;
    public float VerticalBobRange = 0.06f;

    /// <summary>How far the cycle runs per step interval (two steps per full sway).</summary>
    public float VerticaltoHorizontalRatio = 2f;

    private float _cyclePositionX;
    private float _cyclePositionY;
    private float _bobBaseInterval = 1f;
    private Vector3 _originalCameraPosition;

    public void Setup(Transform camera, float bobBaseInterval)
    {
        _bobBaseInterval = MathF.Max(bobBaseInterval, 0.01f);
        _originalCameraPosition = camera.LocalPosition;
        _cyclePositionX = 0f;
        _cyclePositionY = 0f;
    }

    /// <summary>The camera's local position for this frame at the given speed (units per second).</summary>
    public Vector3 DoHeadBob(float speed)
    {
        var sway = MathF.Sin(_cyclePositionX * MathF.PI * 2f) * HorizontalBobRange;
        var dip = -MathF.Abs(MathF.Sin(_cyclePositionY * MathF.PI)) * VerticalBobRange;

        var advance = speed * GameClock.DeltaTime / _bobBaseInterval;
        _cyclePositionX = (_cyclePositionX + advance / VerticaltoHorizontalRatio) % 1f;
        _cyclePositionY = (_cyclePositionY + advance) % 1f;

        return _originalCameraPosition + new Vector3(sway, dip, 0f);
    }
}
