using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.UI;

namespace Rotfall.Platform.Tests.UI;

/// <summary>A headless runtime on virtual time with the scriptable input device and a canvas to put widgets on.</summary>
internal sealed class UiRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public UiRig()
    {
        Runtime = new Runtime(new RuntimeOptions { LogToConsole = false });
        Input = InputSystem.Of(Runtime);
        Input.RegisterBindings(Rotfall.Platform.Tests.Input.TestBindings.Table);
        Device = Input.UseFakeDevice();
        Ui = UiSystem.Of(Runtime);
        Scope = Runtime.Enter();
        Canvas = UiFactory.CreateCanvas("Canvas", 0, Runtime);
    }

    public Runtime Runtime { get; }
    public InputSystem Input { get; }
    public FakeInputDevice Device { get; }
    public UiSystem Ui { get; }
    public Canvas Canvas { get; }
    private Runtime.Scope Scope { get; }

    public Transform Root => Canvas.Transform;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    /// <summary>Moves the mouse there, presses and releases over two frames (one click).</summary>
    public void Click(Vector2 at)
    {
        Device.SetMousePosition(at);
        Step();
        Device.PressMouse();
        Step();
        Device.ReleaseMouse();
        Step();
    }

    /// <summary>A key down for one frame, then up for one.</summary>
    public void Tap(Key key)
    {
        Device.TapKey(key);
        Step(2);
    }

    public void Click(Component widget) => Click(UiFactory.RectOf(widget).ScreenRect.Center);

    /// <summary>A widget-sized object with a fixed rectangle in canvas units (top-left origin).</summary>
    public SceneObject Box(string name, Rect rect, Transform? parent = null, bool raycast = true)
    {
        var o = UiFactory.CreateChild(parent ?? Root, name);
        var rl = o.AddComponent<RectLayout>();
        rl.Place(Vector2.Zero, rect.Min, rect.Size);
        o.AddComponent(new Image { RaycastTarget = raycast });
        return o;
    }

    public void Dispose()
    {
        Scope.Dispose();
        Runtime.Dispose();
    }
}
