/*
 * Ties a virtual name to its controls; the factories fill the two lists the way the input system's
 * merge reads them for each kind.
 */
namespace Rotfall.Platform.Input;

/// <summary>A virtual button or axis and the desktop controls that feed it.</summary>
public sealed record DesktopBinding(string Name, BindingKind Kind, IReadOnlyList<InputControl> Controls,
    IReadOnlyList<InputControl> NegativeControls, string Note = "")
{
    public static DesktopBinding Button(string name, string note, params InputControl[] controls) =>
        new(name, BindingKind.Button, controls, Array.Empty<InputControl>(), note);

    /// <summary>
    /// Holding both sides cancels out: 1 − 1 = 0.
    /// </summary>
    public static DesktopBinding KeyAxis(string name, string note, InputControl[] positive, InputControl[] negative) =>
        new(name, BindingKind.KeyAxis, positive, negative, note);

    /// <summary>
    /// The merge reads Controls[0] for this kind, so the list must not be empty.
    /// </summary>
    public static DesktopBinding MouseAxis(string name, string note, InputControl motion) =>
        new(name, BindingKind.MouseAxis, new[] { motion }, Array.Empty<InputControl>(), note);
}
