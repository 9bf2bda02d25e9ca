using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Input;

/// <summary>
/// The input of one runtime: samples the device at the start of the frame's input stage, lets the UI route
/// pointers (on-screen controls set virtual buttons and axes there), then merges desktop bindings and virtual
/// state into the named buttons and axes the game reads during the frame. The bindings are the game's: it
/// registers its table with <see cref="RegisterBindings"/>.
/// </summary>
public sealed class InputSystem
{
    /// <summary>Id of the mouse among the pointers (touches have ids from 0).</summary>
    public const int MousePointerId = -1;

    private const int KeyCount = 512;
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private const float AxisSensitivity = 3f;
    private const float AxisGravity = 3f;

    /// <summary>Look speed: mouse-motion axis units per pixel of mouse motion.</summary>
    public const float MouseUnitsPerPixel = 0.1f;

    private readonly Runtime _runtime;
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _prevKeys = new bool[KeyCount];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _prevMouse = new bool[3];
    private readonly bool[] _mouseBlockedByUi = new bool[3];
    private readonly Dictionary<string, VirtualButton> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VirtualAxis> _axes = new(StringComparer.Ordinal);
    private readonly List<VirtualButton> _buttonList = new();
    private readonly List<VirtualAxis> _axisList = new();
    private readonly List<PointerSample> _pointers = new();
    private FakeInputDevice? _fake;
    private IInputDevice? _hostDevice;
    private IInputDevice? _appliedDevice;
    private CursorLockMode _appliedLock = CursorLockMode.None;
    private bool _appliedVisible = true;
    private CursorLockMode _lockMode = CursorLockMode.None;
    private bool _cursorVisible = true;
    private int _cursorReleases;
    private double _lastMergeTime = double.NaN;

    private InputSystem(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Hooks.Input.Add(Sample, HookOrder.InputSample);
        runtime.Hooks.Input.Add(Merge, HookOrder.InputMerge);
    }

    public static InputSystem Of(Runtime runtime) =>
        runtime.Services.Find<InputSystem>() ?? runtime.Services.GetOrAdd(() => new InputSystem(runtime));

    /// <summary>
    /// Binds desktop controls to virtual names. A name bound again takes the later binding; names used before
    /// they were bound keep their state.
    /// </summary>
    public void RegisterBindings(IEnumerable<DesktopBinding> table)
    {
        foreach (var b in table)
        {
            if (b.Kind == BindingKind.Button)
            {
                if (FindButton(b.Name) is { } button) button.Binding = b;
                else AddButton(b.Name, b);
            }
            else if (FindAxis(b.Name) is { } axis) axis.Binding = b;
            else AddAxis(b.Name, b);
        }
    }

    /// <summary>The device in use when set; otherwise the host's device when it installed one, else <see cref="FakeDevice"/>.</summary>
    public IInputDevice? Device { get; set; }

    /// <summary>The scriptable device used by headless runs (created on first use).</summary>
    public FakeInputDevice FakeDevice => _fake ??= new FakeInputDevice();

    /// <summary>Makes the scriptable device the active one and returns it.</summary>
    public FakeInputDevice UseFakeDevice()
    {
        Device = FakeDevice;
        return FakeDevice;
    }

    public IInputDevice ActiveDevice =>
        Device ?? _hostDevice ?? FakeDevice;

    /// <summary>The host's keyboard and mouse (the windowed host installs its window's; headless runs have none).</summary>
    public void InstallHostDevice(IInputDevice device) => _hostDevice = device;

    // ---- direct device state ----------------------------------------------------------------------------------

    public bool GetKey(Key key) => (uint)key < KeyCount && _keys[(int)key];
    public bool GetKeyDown(Key key) => (uint)key < KeyCount && _keys[(int)key] && !_prevKeys[(int)key];
    public bool GetKeyUp(Key key) => (uint)key < KeyCount && !_keys[(int)key] && _prevKeys[(int)key];

    public bool AnyKeyDown
    {
        get
        {
            for (var i = 0; i < KeyCount; i++)
                if (_keys[i] && !_prevKeys[i]) return true;
            for (var i = 0; i < 3; i++)
                if (_mouse[i] && !_prevMouse[i]) return true;
            return false;
        }
    }

    public bool GetMouseButton(MouseButton b) => (uint)b < 3 && _mouse[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => (uint)b < 3 && _mouse[(int)b] && !_prevMouse[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => (uint)b < 3 && !_mouse[(int)b] && _prevMouse[(int)b];

    /// <summary>Window pixels, origin top-left, y down.</summary>
    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }
    public float WheelDelta { get; private set; }

    /// <summary>Where the left button last went down.</summary>
    public Vector2 MousePressPosition { get; private set; }

    /// <summary>Printable characters typed this frame.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Pointers the UI routes this frame: the mouse (absent while the cursor is locked) and touches.</summary>
    public IReadOnlyList<PointerSample> Pointers => _pointers;

    /// <summary>True while a text field has the keyboard: key bindings are silent then.</summary>
    public bool KeyboardCaptured { get; set; }

    /// <summary>Set by the UI: whether a window position is over a widget that catches the pointer.</summary>
    public Func<Vector2, bool>? PointerOverUi { get; set; }

    public string GetClipboardText() => Guarded(() => ActiveDevice.GetClipboardText(), "");

    public void SetClipboardText(string text) => Guarded(() =>
    {
        ActiveDevice.SetClipboardText(text);
        return true;
    }, false);

    // ---- cursor ---------------------------------------------------------------------------------------------

    public CursorLockMode CursorLockMode
    {
        get => _lockMode;
        set
        {
            _lockMode = value;
        }
    }

    public bool CursorVisible
    {
        get => _cursorVisible;
        set
        {
            _cursorVisible = value;
        }
    }

    /// <summary>True when the cursor is locked now (no overlay holds it free).</summary>
    public bool CursorLockedEffective => _lockMode == CursorLockMode.Locked && _cursorReleases == 0;

    /// <summary>Frees the cursor while an overlay needs the pointer (a house ad); pair with <see cref="EndCursorRelease"/>.</summary>
    public void BeginCursorRelease() => _cursorReleases++;

    public void EndCursorRelease()
    {
        if (_cursorReleases > 0) _cursorReleases--;
    }

    // ---- virtual buttons and axes ---------------------------------------------------------------------------

    public bool GetButton(string name) => FindButton(name)?.Held ?? false;
    public bool GetButtonDown(string name) => FindButton(name)?.Down ?? false;
    public bool GetButtonUp(string name) => FindButton(name)?.Up ?? false;

    /// <summary>Eased value (keys ease in and out; sticks and mouse motion come through as they are).</summary>
    public float GetAxis(string name) => FindAxis(name)?.Value ?? 0f;

    public float GetAxisRaw(string name) => FindAxis(name)?.Raw ?? 0f;

    /// <summary>Holds a virtual button (on-screen button, bot) until <see cref="SetButtonUp"/>.</summary>
    public void SetButtonDown(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        var b = GetOrAddButton(name);
        b.VirtualHeld = true;
        b.PressLatched = true;
    }

    public void SetButtonUp(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (FindButton(name) is { } b) b.VirtualHeld = false;
    }

    /// <summary>Sets the on-screen part of an axis (a stick); it stays until changed.</summary>
    public void SetAxis(string name, float value)
    {
        if (string.IsNullOrEmpty(name) || !float.IsFinite(value)) return;
        GetOrAddAxis(name).VirtualValue = value;
    }

    /// <summary>Adds motion to an axis for the coming frame only (touch pads, bots looking around).</summary>
    public void AddAxisDelta(string name, float delta)
    {
        if (string.IsNullOrEmpty(name) || !float.IsFinite(delta)) return;
        GetOrAddAxis(name).PendingDelta += delta;
    }

    /// <summary>Releases every virtual button and zeroes every virtual axis.</summary>
    public void ResetVirtual()
    {
        foreach (var b in _buttonList)
        {
            b.VirtualHeld = false;
            b.PressLatched = false;
        }
        foreach (var a in _axisList)
        {
            a.VirtualValue = 0;
            a.PendingDelta = 0;
        }
    }

    public IEnumerable<string> ButtonNames => _buttonList.Select(b => b.Name);
    public IEnumerable<string> AxisNames => _axisList.Select(a => a.Name);

    // ---- frame stages ---------------------------------------------------------------------------------------

    private void Sample()
    {
        var device = ActiveDevice;
        Array.Copy(_keys, _prevKeys, KeyCount);
        Array.Copy(_mouse, _prevMouse, 3);
        try
        {
            device.Poll();
            for (var i = 0; i < KeyCount; i++) _keys[i] = false;
            foreach (var k in AllKeys)
                if (device.IsKeyDown(k)) _keys[(int)k] = true;
            for (var i = 0; i < 3; i++) _mouse[i] = device.IsMouseButtonDown((MouseButton)i);
            MousePosition = device.MousePosition;
            MouseDelta = device.MouseDelta;
            WheelDelta = device.WheelDelta;
            TypedText = device.TypedText ?? "";
        }
        catch (Exception e)
        {
            _runtime.ReportException(e, "input device");
        }

        if (GetMouseButtonDown(MouseButton.Left)) MousePressPosition = MousePosition;
        if (GetKeyDown(Key.Escape) && _lockMode == CursorLockMode.Locked)
        {
            _lockMode = CursorLockMode.None;
            _cursorVisible = true;
        }
        ApplyCursorIfChanged(device);

        _pointers.Clear();
        if (!CursorLockedEffective) _pointers.Add(new PointerSample(MousePointerId, MousePosition, _mouse[0]));
        var touches = device.Touches;
        for (var i = 0; i < touches.Count; i++) _pointers.Add(new PointerSample(touches[i].Id, touches[i].Position, true));
    }

    private void ApplyCursorIfChanged(IInputDevice device)
    {
        var lockMode = _cursorReleases > 0 ? CursorLockMode.None : _lockMode;
        var visible = _cursorReleases > 0 || _cursorVisible;
        if (ReferenceEquals(device, _appliedDevice) && lockMode == _appliedLock && visible == _appliedVisible) return;
        _appliedDevice = device;
        _appliedLock = lockMode;
        _appliedVisible = visible;
        try
        {
            device.ApplyCursor(lockMode, visible);
        }
        catch (Exception e)
        {
            _runtime.ReportException(e, "cursor");
        }
    }

    private void Merge()
    {
        var now = _runtime.Clock.RealTime;
        var dt = double.IsNaN(_lastMergeTime) ? 0f : (float)Math.Clamp(now - _lastMergeTime, 0, 0.25);
        _lastMergeTime = now;
        var locked = CursorLockedEffective;
        for (var i = 0; i < 3; i++)
        {
            if (GetMouseButtonDown((MouseButton)i))
                _mouseBlockedByUi[i] = !locked && PointerOverUi != null && SafeOverUi(MousePosition);
            else if (!_mouse[i]) _mouseBlockedByUi[i] = false;
        }

        foreach (var b in _buttonList)
        {
            var held = (b.Binding != null && AnyHeld(b.Binding.Controls)) || b.VirtualHeld || b.PressLatched;
            b.PressLatched = false;
            b.Down = held && !b.Held;
            b.Up = !held && b.Held;
            b.Held = held;
        }

        foreach (var a in _axisList)
        {
            var frameDelta = a.PendingDelta;
            a.PendingDelta = 0;
            var binding = a.Binding;
            if (binding?.Kind == BindingKind.KeyAxis)
            {
                var keyRaw = (AnyHeld(binding.Controls) ? 1f : 0f) - (AnyHeld(binding.NegativeControls) ? 1f : 0f);
                a.Smoothed = Ease(a.Smoothed, keyRaw, dt);
                a.Raw = Math.Clamp(keyRaw + a.VirtualValue + frameDelta, -1f, 1f);
                a.Value = Math.Clamp(a.Smoothed + a.VirtualValue + frameDelta, -1f, 1f);
            }
            else
            {
                var device = 0f;
                if (binding != null)
                {
                    var c = binding.Controls[0];
                    device = c.Kind switch
                    {
                        InputControlKind.MouseMotionX when locked => MouseDelta.X * MouseUnitsPerPixel,
                        InputControlKind.MouseMotionY when locked => -MouseDelta.Y * MouseUnitsPerPixel,
                        InputControlKind.MouseWheel => WheelDelta * 0.1f,
                        _ => 0f,
                    };
                }
                a.Raw = a.Value = device + a.VirtualValue + frameDelta;
            }
        }
    }

    private static float Ease(float current, float target, float dt)
    {
        if (target == 0f) return MathUtil.MoveTowards(current, 0f, AxisGravity * dt);
        if (MathF.Sign(current) != 0 && MathF.Sign(current) != MathF.Sign(target)) current = 0f;
        var next = current + MathF.Sign(target) * AxisSensitivity * dt;
        return MathF.Abs(next) >= MathF.Abs(target) ? target : next;
    }

    private bool SafeOverUi(Vector2 position)
    {
        try
        {
            return PointerOverUi!(position);
        }
        catch (Exception e)
        {
            _runtime.ReportException(e, "pointer over UI");
            return false;
        }
    }

    // Indexed: a foreach through the interface would allocate an enumerator per binding every frame.
    private bool AnyHeld(IReadOnlyList<InputControl> controls)
    {
        for (var i = 0; i < controls.Count; i++)
        {
            var c = controls[i];
            switch (c.Kind)
            {
                case InputControlKind.Key when !KeyboardCaptured && GetKey(c.Key):
                    return true;
                case InputControlKind.MouseButton when GetMouseButton(c.Button) && !_mouseBlockedByUi[(int)c.Button]:
                    return true;
            }
        }
        return false;
    }

    private VirtualButton? FindButton(string name) =>
        name != null && _buttons.TryGetValue(name, out var b) ? b : null;

    private VirtualAxis? FindAxis(string name) => name != null && _axes.TryGetValue(name, out var a) ? a : null;

    private VirtualButton GetOrAddButton(string name) => FindButton(name) ?? AddButton(name, null);

    private VirtualAxis GetOrAddAxis(string name) => FindAxis(name) ?? AddAxis(name, null);

    private VirtualButton AddButton(string name, DesktopBinding? binding)
    {
        var b = new VirtualButton(name, binding);
        _buttons[name] = b;
        _buttonList.Add(b);
        return b;
    }

    private VirtualAxis AddAxis(string name, DesktopBinding? binding)
    {
        var a = new VirtualAxis(name, binding);
        _axes[name] = a;
        _axisList.Add(a);
        return a;
    }

    private T Guarded<T>(Func<T> f, T fallback)
    {
        try
        {
            return f();
        }
        catch (Exception e)
        {
            _runtime.Log.Warning($"Input device: {e.Message}");
            return fallback;
        }
    }
}
