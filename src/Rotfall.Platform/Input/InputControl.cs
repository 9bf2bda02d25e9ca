/*
 * Lets one binding list mix keys, mouse buttons and mouse motion: Kind decides which other field
 * counts, and the input system's merge switches on it. Keys and buttons are either held or not;
 * motion and wheel kinds give an amount and never count as held.
 */
namespace Rotfall.Platform.Input;

/// <summary>One physical control a desktop binding listens to: a key, a mouse button or a mouse motion.</summary>
public readonly record struct InputControl(InputControlKind Kind, Key Key = Key.None, MouseButton Button = MouseButton.Left)
{
    /// <summary>
    /// Button keeps its default here and is ignored, so two controls made from the same key compare
    /// equal.
    /// </summary>
    public static InputControl Of(Key key) => new(InputControlKind.Key, key);
    public static InputControl Of(MouseButton button) => new(InputControlKind.MouseButton, Button: button);
    public static readonly InputControl MouseMotionX = new(InputControlKind.MouseMotionX);
    public static readonly InputControl MouseMotionY = new(InputControlKind.MouseMotionY);
    public static readonly InputControl MouseWheel = new(InputControlKind.MouseWheel);

    /// <summary>
    /// Lets a binding list keys and buttons directly, without calling Of.
    /// </summary>
    public static implicit operator InputControl(Key key) => Of(key);
    public static implicit operator InputControl(MouseButton button) => Of(button);

    /// <summary>How the control is written in help texts ("W", "Left arrow", "Left mouse button").</summary>
    public string DisplayName => Kind switch
    {
        InputControlKind.Key => KeyName(Key),
        InputControlKind.MouseButton => Button switch
        {
            MouseButton.Left => "Left mouse button",
            MouseButton.Right => "Right mouse button",
            _ => "Middle mouse button",
        },
        InputControlKind.MouseMotionX => "Mouse left/right",
        InputControlKind.MouseMotionY => "Mouse up/down",
        _ => "Mouse wheel",
    };

    public override string ToString() => DisplayName;

    /// <summary>
    /// Digit keys show their distance from Key.Zero, so Key.Zero gives "0"; this needs the ten
    /// digits to be consecutive in the enum. Keys without an arm show their enum name.
    /// </summary>
    private static string KeyName(Key key) => key switch
    {
        Key.Left => "Left arrow",
        Key.Right => "Right arrow",
        Key.Up => "Up arrow",
        Key.Down => "Down arrow",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        >= Key.Zero and <= Key.Nine => ((int)key - (int)Key.Zero).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };
}
