/*
 * Supplies the binding table that input tests read by name: each entry ties an axis or button name
 * to keys or mouse controls. Renaming an entry breaks callers that ask for the old string.
 */
using Rotfall.Platform.Input;

namespace Rotfall.Platform.Tests.Input;

/// <summary>A small binding table of the kind a game registers, for the platform's own input tests.</summary>
internal static class TestBindings
{
    /// <summary>
    /// Key axes list the positive keys first: D or Right pulls Horizontal towards 1, A or Left
    /// towards -1.
    /// </summary>
    public static IReadOnlyList<DesktopBinding> Table { get; } =
    [
        DesktopBinding.KeyAxis("Horizontal", "strafe", [Key.D, Key.Right], [Key.A, Key.Left]),
        DesktopBinding.KeyAxis("Vertical", "walk", [Key.W, Key.Up], [Key.S, Key.Down]),
        DesktopBinding.MouseAxis("Mouse X", "look left/right", InputControl.MouseMotionX),
        DesktopBinding.MouseAxis("Mouse Y", "look up/down", InputControl.MouseMotionY),
        DesktopBinding.MouseAxis("Mouse ScrollWheel", "scroll", InputControl.MouseWheel),
        DesktopBinding.Button("Fire", "shoot", MouseButton.Left),
        DesktopBinding.Button("Aim", "aim", MouseButton.Right),
        DesktopBinding.Button("Jump", "jump", Key.Space),
        DesktopBinding.Button("Reload", "reload", Key.R),
    ];
}
