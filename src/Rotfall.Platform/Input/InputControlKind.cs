/*
 * Tells the input system's merge how to read a control.
 */
namespace Rotfall.Platform.Input;

public enum InputControlKind
{
    Key,
    MouseButton,
    MouseMotionX,
    MouseMotionY,
    MouseWheel,
}
