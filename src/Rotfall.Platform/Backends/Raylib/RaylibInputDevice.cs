/*
 * Copies the keyboard, mouse and typed-text state out of Raylib on each Poll; the key, button,
 * position and text members then answer from that snapshot until the next Poll. Cursor and
 * clipboard calls go straight to Raylib instead.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Rotfall.Platform.Input;
using MouseButton = Rotfall.Platform.Input.MouseButton;

namespace Rotfall.Platform.Backends;

/// <summary>The desktop window's keyboard and mouse. Only used when a window exists.</summary>
internal sealed class RaylibInputDevice : IInputDevice
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    /// <summary>
    /// Indexed by key code, so each Key value has to stay within 0 to 511 or Poll throws.
    /// </summary>
    private readonly bool[] _keys = new bool[512];
    private readonly bool[] _buttons = new bool[3];
    private readonly StringBuilder _typed = new();

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float WheelDelta { get; private set; }
    public string TypedText { get; private set; } = "";
    public IReadOnlyList<TouchPoint> Touches { get; } = Array.Empty<TouchPoint>();

    public void Poll()
    {
        // Has to run before the press queue is read: it overwrites the slots, which also ends a
        // tap latched by the previous poll.
        foreach (var k in AllKeys) _keys[(int)k] = Raylib.IsKeyDown((KeyboardKey)(int)k);
        // A key pressed and released between two frames only shows in the press queue: count it as down once.
        for (var guard = 0; guard < 32; guard++)
        {
            var pressed = (int)Raylib.GetKeyPressed();
            if (pressed <= 0) break;
            if (pressed < _keys.Length) _keys[pressed] = true;
        }
        for (var i = 0; i < 3; i++) _buttons[i] = Raylib.IsMouseButtonDown((Raylib_cs.MouseButton)i);
        MousePosition = Raylib.GetMousePosition();
        MouseDelta = Raylib.GetMouseDelta();
        WheelDelta = Raylib.GetMouseWheelMove();
        _typed.Clear();
        for (var guard = 0; guard < 64; guard++)
        {
            var cp = Raylib.GetCharPressed();
            if (cp <= 0) break;
            // Control codes, delete and lone surrogates are dropped; a code point above 0xFFFF is
            // kept and takes two chars.
            if (cp < 32 || cp == 127 || !Rune.IsValid(cp)) continue;
            _typed.Append(new Rune(cp).ToString());
        }
        TypedText = _typed.Length == 0 ? "" : _typed.ToString();
    }

    /// <summary>
    /// The unsigned cast turns a negative value into a huge one (-1 becomes 4294967295), so one
    /// comparison rejects both ends.
    /// </summary>
    public bool IsKeyDown(Key key) => (uint)key < (uint)_keys.Length && _keys[(int)key];

    public bool IsMouseButtonDown(MouseButton button) => (uint)button < 3 && _buttons[(int)button];

    public void ApplyCursor(CursorLockMode mode, bool visible)
    {
        if (mode == CursorLockMode.Locked)
        {
            Raylib.DisableCursor();
            return;
        }
        // EnableCursor also shows the cursor, so hiding it has to come afterwards.
        Raylib.EnableCursor();
        if (visible) Raylib.ShowCursor();
        else Raylib.HideCursor();
    }

    public string GetClipboardText()
    {
        try
        {
            return Raylib.GetClipboardText_() ?? "";
        }
        catch (Exception)
        {
            return "";
        }
    }

    public void SetClipboardText(string text) => Raylib.SetClipboardText(text ?? "");
}
