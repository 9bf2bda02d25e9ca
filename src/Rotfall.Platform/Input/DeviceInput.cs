using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Input;

/// <summary>Direct keyboard and mouse state of the runtime that is stepping, sampled once per frame.</summary>
public static class DeviceInput
{
    private static InputSystem System => InputSystem.Of(Runtime.Current);

    public static bool GetKey(Key key) => System.GetKey(key);

    /// <summary>The key went down this frame.</summary>
    public static bool GetKeyDown(Key key) => System.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => System.GetKeyUp(key);
    public static bool AnyKeyDown => System.AnyKeyDown;
    public static bool GetMouseButton(MouseButton button) => System.GetMouseButton(button);
    public static bool GetMouseButtonDown(MouseButton button) => System.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(MouseButton button) => System.GetMouseButtonUp(button);

    /// <summary>Window pixels, origin top-left, y down.</summary>
    public static Vector2 MousePosition => System.MousePosition;

    public static Vector2 MouseDelta => System.MouseDelta;
    public static float WheelDelta => System.WheelDelta;

    /// <summary>Printable characters typed this frame.</summary>
    public static string TypedText => System.TypedText;

    /// <summary>True while a text field has the keyboard (key bindings are silent).</summary>
    public static bool IsTextEntryActive => System.KeyboardCaptured;
}
