namespace Rotfall.Platform.Input;

public enum CursorLockMode
{
    /// <summary>The cursor moves freely.</summary>
    None,

    /// <summary>The cursor is held at the window centre and its motion feeds "Mouse X"/"Mouse Y".</summary>
    Locked,

    /// <summary>Kept inside the window where the platform allows it (on the desktop it behaves like None).</summary>
    Confined,
}
