using System.Numerics;

namespace Rotfall.Platform.Input;

/// <summary>
/// Keyboard, mouse and touch as the input system samples them once per frame. Positions are window pixels with
/// the origin at the top-left corner and y growing downwards.
/// </summary>
public interface IInputDevice
{
    /// <summary>Reads the device state for this frame; the queries below answer from that sample.</summary>
    void Poll();

    bool IsKeyDown(Key key);
    bool IsMouseButtonDown(MouseButton button);
    Vector2 MousePosition { get; }

    /// <summary>Mouse motion since the previous poll, in pixels.</summary>
    Vector2 MouseDelta { get; }

    /// <summary>Wheel notches since the previous poll (positive away from the user).</summary>
    float WheelDelta { get; }

    /// <summary>Characters typed since the previous poll (printable ones only).</summary>
    string TypedText { get; }

    /// <summary>Fingers on the screen besides the mouse (none on a desktop).</summary>
    IReadOnlyList<TouchPoint> Touches { get; }

    /// <summary>Applies the cursor state the game asked for; called only when it changes.</summary>
    void ApplyCursor(CursorLockMode mode, bool visible);

    string GetClipboardText();
    void SetClipboardText(string text);
}
