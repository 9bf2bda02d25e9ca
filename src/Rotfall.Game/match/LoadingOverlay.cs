using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Match;

/// <summary>Keeps the loading overlay alive while it waits: its bar sweeps back and forth.</summary>
public sealed class LoadingOverlay : Component
{
    public Image? bar;
    public float period = 1.4f;

    protected override void Update()
    {
        if (bar == null) return;
        bar.FillAmount = 0.08f + 0.92f * MathUtil.PingPong(GameClock.Time / period, 1f);
    }
}
