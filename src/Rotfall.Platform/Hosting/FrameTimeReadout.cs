using Raylib_cs;

namespace Rotfall.Platform.Hosting;

/// <summary>A small frame-time readout in the corner of the window; F3 shows or hides it.</summary>
internal sealed class FrameTimeReadout
{
    private float _smoothed = 1f / 60f;
    private bool _visible = true;

    public void Draw(float dt, Display display)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _visible = !_visible;
        if (!_visible) return;
        if (dt > 0) _smoothed += (dt - _smoothed) * 0.1f;
        var text = $"{_smoothed * 1000f:0.0} ms  {1f / MathF.Max(_smoothed, 1e-4f):0} fps";
        var width = Raylib.MeasureText(text, 16);
        var x = display.Width - width - 10;
        Raylib.DrawRectangle(x - 6, 6, width + 12, 24, new Raylib_cs.Color(0, 0, 0, 120));
        Raylib.DrawText(text, x, 10, 16, Raylib_cs.Color.RayWhite);
    }
}
