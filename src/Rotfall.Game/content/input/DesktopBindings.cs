/*
 * Declares which desktop keys and mouse controls drive each virtual button and axis, and hands
 * that table to a runtime's input system. Register passes the whole table on, Find looks up one
 * entry by name, and ToMarkdown prints it for readers. All three use the same static list, so an
 * edit there changes both the behaviour and the printed table.
 */
using System.Text;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;

namespace Rotfall.Game.Content.Input;

/// <summary>
/// The game's one table of desktop controls behind the virtual buttons and axes. On-screen controls feed the same
/// names, so the game reads "Fire" or "Horizontal" without knowing which device produced it.
/// </summary>
public static class DesktopBindings
{
    /// <summary>
    /// One key may serve several names: Space is in "Jump", "Brake" and "Up", and W in "Vertical"
    /// and "Forward". The table does not choose between them, so the code reading a name must know
    /// whether the player is on foot or in a vehicle.
    /// </summary>
    public static IReadOnlyList<DesktopBinding> Table { get; } = new[]
    {
        DesktopBinding.KeyAxis("Horizontal", "strafe / steer", new InputControl[] { Key.D, Key.Right }, new InputControl[] { Key.A, Key.Left }),
        DesktopBinding.KeyAxis("Vertical", "walk / throttle", new InputControl[] { Key.W, Key.Up }, new InputControl[] { Key.S, Key.Down }),
        DesktopBinding.MouseAxis("Mouse X", "look left/right (cursor locked)", InputControl.MouseMotionX),
        DesktopBinding.MouseAxis("Mouse Y", "look up/down (cursor locked)", InputControl.MouseMotionY),
        DesktopBinding.MouseAxis("Mouse ScrollWheel", "scroll", InputControl.MouseWheel),
        DesktopBinding.Button("Fire", "shoot / attack", MouseButton.Left),
        DesktopBinding.Button("Aim", "aim / scope", MouseButton.Right),
        DesktopBinding.Button("Jump", "jump", Key.Space),
        DesktopBinding.Button("Run", "run", Key.LeftShift, Key.RightShift),
        DesktopBinding.Button("Sit", "crouch", Key.C),
        DesktopBinding.Button("Reload", "reload", Key.R),
        DesktopBinding.Button("ZombieAttack", "zombie bite", Key.Q),
        DesktopBinding.Button("Remove", "remove a spawned prop", Key.X),
        DesktopBinding.Button("Score", "scoreboard", Key.Tab),
        DesktopBinding.Button("Pause", "pause menu", Key.P),
        DesktopBinding.Button("Music", "music on/off", Key.M),
        DesktopBinding.Button("Action", "use / enter / leave vehicle", Key.E),
        DesktopBinding.Button("Chat", "open chat", Key.T, Key.Enter),
        DesktopBinding.Button("Spawn", "spawn menu", Key.B),
        DesktopBinding.Button("Weapon1", "weapon slot 1", Key.One),
        DesktopBinding.Button("Weapon2", "weapon slot 2", Key.Two),
        DesktopBinding.Button("Weapon3", "weapon slot 3", Key.Three),
        DesktopBinding.Button("Weapon4", "weapon slot 4", Key.Four),
        DesktopBinding.Button("Weapon5", "weapon slot 5", Key.Five),
        DesktopBinding.Button("Brake", "vehicle: brake", Key.Space),
        DesktopBinding.Button("Forward", "vehicle: forward", Key.W, Key.Up),
        DesktopBinding.Button("Backward", "vehicle: backward", Key.S, Key.Down),
        DesktopBinding.Button("Left", "vehicle: left", Key.A, Key.Left),
        DesktopBinding.Button("Right", "vehicle: right", Key.D, Key.Right),
        DesktopBinding.Button("Up", "helicopter: climb", Key.Space, Key.PageUp),
        DesktopBinding.Button("Down", "helicopter: descend", Key.LeftControl, Key.PageDown),
    };

    /// <summary>Keys read directly rather than through a virtual name.</summary>
    public static IReadOnlyList<(string Key, string Use)> DirectKeys { get; } = new[]
    {
        ("Escape", "unlocks and shows the cursor; leaves text entry"),
        ("F12", "screenshot"),
    };

    /// <summary>Gives the runtime's input system this table.</summary>
    public static void Register(Runtime runtime) => InputSystem.Of(runtime).RegisterBindings(Table);

    /// <summary>
    /// Walks the table in order and returns the first entry whose name matches exactly, including
    /// case: "Fire" is found, "fire" gives null. Callers must handle that null.
    /// </summary>
    public static DesktopBinding? Find(string name)
    {
        foreach (var b in Table)
            if (b.Name == name) return b;
        return null;
    }

    /// <summary>The table as Markdown, for the README.</summary>
    public static string ToMarkdown()
    {
        // AppendLine ends lines with the platform's own newline, so the text can differ between
        // systems in that respect.
        var sb = new StringBuilder();
        sb.AppendLine("| Virtual name | Desktop control | Use |");
        sb.AppendLine("|---|---|---|");
        foreach (var b in Table)
        {
            // Alternatives are joined with a slash, so "Run" lists both shift keys. A key axis is
            // rewritten to show its negative keys first, then the positive ones, each group with
            // its sign.
            var controls = string.Join(" / ", b.Controls.Select(c => c.DisplayName));
            if (b.Kind == BindingKind.KeyAxis)
                controls = $"{string.Join(" / ", b.NegativeControls.Select(c => c.DisplayName))} (−), {controls} (+)";
            // Values go in unescaped, so a vertical bar in a name or note would split the cell.
            sb.AppendLine($"| {b.Name} | {controls} | {b.Note} |");
        }
        // Direct keys have no virtual name, so a fixed "(direct)" fills that column and they
        // follow the bindings.
        foreach (var (key, use) in DirectKeys) sb.AppendLine($"| (direct) | {key} | {use} |");
        return sb.ToString();
    }
}
