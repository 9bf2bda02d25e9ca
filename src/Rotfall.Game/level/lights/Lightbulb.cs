using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Level.Lights;

/// <summary>Blinks a light on and off, on this device only: a toggle every 0.5625 s.</summary>
public sealed class Lightbulb : Component
{
    /// <summary>The toggle test is time ÷ 0.75 ≥ 0.75, that is every 0.5625 s.</summary>
    public const float Period = 0.75f * 0.75f;

    public Light? kight;
    public float curTime;

    protected override void Start()
    {
        kight ??= GetComponent<Light>();
        curTime = GameClock.Time;
    }

    protected override void Update()
    {
        curTime += GameClock.DeltaTime;
        if (curTime / 0.75f < 0.75f) return;
        if (kight != null) kight.Enabled = !kight.Enabled;
        curTime = 0f;
    }
}
