using System.Numerics;

namespace Rotfall.Platform.Input;

/// <summary>
/// A scriptable device for tests, bots and headless runs. Changes made between frames are seen at the next poll;
/// <see cref="TapKey"/> and <see cref="ClickMouse"/> hold for exactly one sampled frame.
/// </summary>
public sealed class FakeInputDevice : IInputDevice
{
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _tapKeys = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _tapButtons = new bool[3];
    private readonly List<TouchPoint> _touches = new();
    private readonly List<TouchPoint> _sampledTouches = new();
    private readonly HashSet<Key> _sampledKeys = new();
    private readonly bool[] _sampledButtons = new bool[3];
    private Vector2 _pendingDelta;
    private float _pendingWheel;
    private string _pendingText = "";

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float WheelDelta { get; private set; }
    public string TypedText { get; private set; } = "";
    public IReadOnlyList<TouchPoint> Touches => _sampledTouches;

    /// <summary>The cursor state last applied by the input system.</summary>
    public CursorLockMode AppliedLockMode { get; private set; }

    public bool AppliedCursorVisible { get; private set; } = true;

    public string Clipboard { get; set; } = "";

    /// <summary>Where the mouse will be at the next poll.</summary>
    public Vector2 PendingMousePosition { get; private set; }

    public void Poll()
    {
        _sampledKeys.Clear();
        _sampledKeys.UnionWith(_keys);
        _sampledKeys.UnionWith(_tapKeys);
        _tapKeys.Clear();
        for (var i = 0; i < 3; i++)
        {
            _sampledButtons[i] = _buttons[i] || _tapButtons[i];
            _tapButtons[i] = false;
        }
        MousePosition = PendingMousePosition;
        MouseDelta = _pendingDelta;
        _pendingDelta = Vector2.Zero;
        WheelDelta = _pendingWheel;
        _pendingWheel = 0;
        TypedText = _pendingText;
        _pendingText = "";
        _sampledTouches.Clear();
        _sampledTouches.AddRange(_touches);
    }

    public bool IsKeyDown(Key key) => _sampledKeys.Contains(key);

    public bool IsMouseButtonDown(MouseButton button) => (uint)button < 3 && _sampledButtons[(int)button];

    public void ApplyCursor(CursorLockMode mode, bool visible)
    {
        AppliedLockMode = mode;
        AppliedCursorVisible = visible;
    }

    public string GetClipboardText() => Clipboard;
    public void SetClipboardText(string text) => Clipboard = text ?? "";

    // ---- scripting ------------------------------------------------------------------------------------------

    public void PressKey(Key key) => _keys.Add(key);
    public void ReleaseKey(Key key) => _keys.Remove(key);

    /// <summary>Down for the next sampled frame only.</summary>
    public void TapKey(Key key) => _tapKeys.Add(key);

    public void ReleaseAllKeys()
    {
        _keys.Clear();
        _tapKeys.Clear();
    }

    public void TypeText(string text) => _pendingText += text;

    public void PressMouse(MouseButton button = MouseButton.Left) => _buttons[(int)button] = true;
    public void ReleaseMouse(MouseButton button = MouseButton.Left) => _buttons[(int)button] = false;

    /// <summary>Down for the next sampled frame only.</summary>
    public void ClickMouse(MouseButton button = MouseButton.Left) => _tapButtons[(int)button] = true;

    /// <summary>Moves the pointer to a window position without producing look motion.</summary>
    public void SetMousePosition(Vector2 position) => PendingMousePosition = position;

    public void SetMousePosition(float x, float y) => SetMousePosition(new Vector2(x, y));

    /// <summary>Moves the mouse by a number of pixels (look motion when the cursor is locked).</summary>
    public void MoveMouse(Vector2 delta)
    {
        _pendingDelta += delta;
        PendingMousePosition += delta;
    }

    public void Scroll(float notches) => _pendingWheel += notches;

    public void TouchDown(int id, Vector2 position)
    {
        TouchUp(id);
        _touches.Add(new TouchPoint(id, position));
    }

    public void TouchMove(int id, Vector2 position)
    {
        var i = _touches.FindIndex(t => t.Id == id);
        if (i >= 0) _touches[i] = new TouchPoint(id, position);
    }

    public void TouchUp(int id) => _touches.RemoveAll(t => t.Id == id);
}
