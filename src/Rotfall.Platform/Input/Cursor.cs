using Rotfall.Platform.Core;

namespace Rotfall.Platform.Input;

/// <summary>Cursor lock and visibility of the runtime that is stepping; applied to the window at the next frame.</summary>
public static class Cursor
{
    private static InputSystem System => InputSystem.Of(Runtime.Current);

    /// <summary>Locked: hidden at the window centre, motion feeds "Mouse X"/"Mouse Y". Escape unlocks.</summary>
    public static CursorLockMode LockState
    {
        get => System.CursorLockMode;
        set => System.CursorLockMode = value;
    }

    public static bool Visible
    {
        get => System.CursorVisible;
        set => System.CursorVisible = value;
    }
}
