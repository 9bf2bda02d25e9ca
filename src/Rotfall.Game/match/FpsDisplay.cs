using System.Globalization;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Match;

/// <summary>A smoothed frame-time and frame-rate readout in a text widget of the same object.</summary>
public sealed class FpsDisplay : Component
{
    public Text? text;
    public float interval = 0.25f;
    public float timer;
    public float deltaTime;

    protected override void Awake() => text ??= GetComponent<Text>();

    protected override void Update()
    {
        var frame = GameClock.DeltaTime;
        // A frame of no time (the first frame, a paused clock) would read as infinite fps: keep the last value.
        if (!(frame > 0f) || !float.IsFinite(frame)) return;
        deltaTime += (frame - deltaTime) * 0.1f;
        timer += frame;
        if (timer < interval) return;
        timer = 0f;
        if (text != null) text.Value = Format(deltaTime);
    }

    public static string Format(float smoothedSeconds) =>
        smoothedSeconds > 0f
            ? string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", smoothedSeconds * 1000f, 1f / smoothedSeconds)
            : "-- ms (-- fps)";
}
