using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Rendering;
using Rotfall.Platform.UI;

namespace Rotfall.Platform.Hosting;

/// <summary>A small frame-time readout in the corner of the window, in the UI font; F3 shows or hides it.</summary>
internal sealed class FrameTimeReadout
{
    private readonly GuiStyle _style = new()
    {
        FontSize = 13f, Alignment = TextAnchor.MiddleCenter, TextColor = new Core.Color(1f, 1f, 1f, 0.85f),
        WordWrap = false, RichText = false,
    };

    private float _smoothed = 1f / 60f;
    private bool _visible = true;
    private string _text = "";
    private double _nextText;

    public void Install(Runtime runtime) => runtime.Hooks.Render.Add(() => Draw(runtime), HookOrder.RenderFrameTime);

    private void Draw(Runtime runtime)
    {
        if (InputSystem.Of(runtime).GetKeyDown(Key.F3)) _visible = !_visible;
        if (!_visible) return;
        var dt = runtime.Clock.FrameDeltaTime;
        if (dt > 0) _smoothed += (dt - _smoothed) * 0.1f;
        // The text changes a few times a second, so the readout does not allocate every frame.
        if (runtime.Clock.RealTime >= _nextText)
        {
            _nextText = runtime.Clock.RealTime + 0.25;
            // The renderer's counters of the last frame: camera-pass triangles (thousands) and draw calls.
            var backend = RenderWorld.Of(runtime).Backend;
            _text = $"{_smoothed * 1000f:0.0} ms  {1f / MathF.Max(_smoothed, 1e-4f):0} fps  {backend.LastFrameTriangles / 1000f:0.0}k tris  {backend.LastFrameDrawCalls} draws";
        }
        var display = Display.Of(runtime);
        var rect = new Rect(display.Width - 270, 6, 264, 20);
        ImmediateGui.DrawRect(rect, new Core.Color(0f, 0f, 0f, 0.45f), 4f);
        ImmediateGui.Label(rect, _text, _style);
    }
}
