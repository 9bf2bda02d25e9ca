using Rotfall.Platform.Core;
using Rotfall.Platform.Input;

namespace Rotfall.Game.Player;

/// <summary>Turns its object about its own up axis while the pointer is held inside a marked screen area (a model viewer).</summary>
public sealed class RotateObjectOnTouch : Component
{
    public const float DegreesPerUnit = -15f;

    public bool InTouchArea;

    public void TouchArea() => InTouchArea = true;

    public void NotTouchArea() => InTouchArea = false;

    protected override void Update()
    {
        if (!InTouchArea || !PrimaryPointerHeld()) return;
        Transform.Rotate(VectorUtil.Up * (DegreesPerUnit * VirtualInput.GetAxis("Mouse X")), Space.Self);
    }

    private bool PrimaryPointerHeld()
    {
        var pointers = InputSystem.Of(Runtime).Pointers;
        for (var i = 0; i < pointers.Count; i++)
            if (pointers[i].Pressed) return true;
        return false;
    }
}
