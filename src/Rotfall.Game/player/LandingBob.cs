using System.Collections;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Player;

/// <summary>The dip of the camera after landing: down by <see cref="BobAmount"/>, then back up.</summary>
public sealed class LandingBob : ICopiedWithOwner
{
    public float BobDuration = 0.15f;
    public float BobAmount = 0.12f;

    private float _offset;

    public float Offset() => _offset;

    /// <summary>Timed sequence run by the motor; stopping it mid-way leaves the camera where it was.</summary>
    public IEnumerator DoBobCycle()
    {
        var t = 0f;
        while (t < BobDuration)
        {
            _offset = MathUtil.Lerp(0f, BobAmount, t / BobDuration);
            t += GameClock.DeltaTime;
            yield return null;
        }

        t = 0f;
        while (t < BobDuration)
        {
            _offset = MathUtil.Lerp(BobAmount, 0f, t / BobDuration);
            t += GameClock.DeltaTime;
            yield return null;
        }

        _offset = 0f;
    }
}
