/*
 * Animates a camera's field of view through two timed sequences that advance once a frame and
 * share the base value recorded by Setup.
 */
using System.Collections;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Player;

/// <summary>Widens the field of view while running and narrows it back when walking again.</summary>
public sealed class FovKick : ICopiedWithOwner
{
    public float FOVIncrease = 3f;
    public float TimeToIncrease = 1f;
    public float TimeToDecrease = 1f;

    private Camera? _camera;
    private float _originalFov;

    /// <summary>
    /// Call it while the view is at its normal width, since that value becomes the base; without a
    /// camera both sequences end at once.
    /// </summary>
    public void Setup(Camera? camera)
    {
        _camera = camera;
        if (camera != null) _originalFov = camera.FieldOfView;
    }

    public IEnumerator FOVKickUp()
    {
        var t = 0f;
        while (_camera != null && t < TimeToIncrease)
        {
            _camera.FieldOfView = _originalFov + t / TimeToIncrease * FOVIncrease;
            t += GameClock.DeltaTime;
            yield return null;
        }
    }

    public IEnumerator FOVKickDown()
    {
        var t = 0f;
        while (_camera != null && t < TimeToDecrease)
        {
            _camera.FieldOfView = _originalFov + (1f - t / TimeToDecrease) * FOVIncrease;
            t += GameClock.DeltaTime;
            yield return null;
        }

        // The last pass stops short of zero (at t = 0.98 it leaves 0.06), so the base is restored
        // exactly.
        if (_camera != null) _camera.FieldOfView = _originalFov;
    }
}
