/*
 * Keeps an editable string and a caret index, and turns pointer and keyboard input into changes to
 * them. OnSelect and OnPointerDown lead to Focus; while focused, OnUpdateSelected reads the keys
 * and hands them to Insert or Edit. Text changes pass through SetText, which keeps the caret in
 * range, updates the graphics and raises OnValueChanged when asked. Draw sets the sideways scroll
 * of TextComponent, and DrawAfterChildren places the caret with that same scroll.
 */
using System.Numerics;
using System.Text;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;

namespace Rotfall.Platform.UI;

/// <summary>
/// A one-line text entry. A press focuses it (caret at the press); typing, Backspace, Delete, arrows, Home/End and
/// Ctrl+V edit it; Enter submits (<see cref="OnSubmit"/>, then <see cref="OnEndEdit"/>); Escape or a press
/// elsewhere ends the edit. The placeholder graphic is enabled exactly while the text is empty. While focused,
/// key bindings of the virtual input are silent.
/// </summary>
public sealed class InputField : Selectable, IUiDrawable, IUiLateDrawable, IUiClip
{
    /// <summary>
    /// Compared with Clock.RealTime: a key pressed at 10.00 and held edits at once, again from
    /// 10.45, then at steps of at least 0.04.
    /// </summary>
    private const double RepeatDelay = 0.45;
    private const double RepeatInterval = 0.04;

    private string _text = "";
    private int _caret;
    /// <summary>
    /// RealTime of the last focus, press or edit. The blink phase counts from here, so the caret
    /// shows right after each of them.
    /// </summary>
    private double _blinkStart;
    /// <summary>
    /// The one key that may repeat, Key.None when there is none; a newer edit key press takes its
    /// place.
    /// </summary>
    private Key _repeatKey;
    private double _repeatAt;

    public UiEvent<string> OnValueChanged { get; private set; } = new();
    public UiEvent<string> OnEndEdit { get; private set; } = new();
    public UiEvent<string> OnSubmit { get; private set; } = new();

    /// <summary>Shows the entered text (kept on one line).</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown exactly while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters accepted; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    public bool ReadOnly { get; set; }
    public Color CaretColor { get; set; } = new(1, 1, 1, 0.9f);

    /// <summary>Caret width in canvas units.</summary>
    public float CaretWidth { get; set; } = 2f;

    public bool IsFocused { get; private set; }

    public bool ClipEnabled => true;

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    /// <summary>Caret index in characters (0 = before the first one).</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        var changed = value != _text;
        _text = value;
        // A shorter text may leave the caret past the end, and slicing the display text up to it
        // would then throw.
        _caret = Math.Clamp(_caret, 0, _text.Length);
        Refresh();
        // Raised last, so listeners find the text, caret and graphics already updated. Setting an
        // equal text refreshes but raises nothing.
        if (changed && notify) OnValueChanged.Invoke(_text);
    }

    private void Refresh()
    {
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0;
        if (TextComponent != null) TextComponent.Value = DisplayText;
    }

    /// <summary>
    /// One asterisk per char of the text, so a caret index means the same place in both strings.
    /// </summary>
    private string DisplayText => ContentType == InputContentType.Password ? new string('*', _text.Length) : _text;

    protected override void Awake() => Refresh();

    /// <summary>Gives the field the keyboard (as if it was clicked), caret at the end.</summary>
    public void ActivateInputField()
    {
        var ui = UiSystem.Of(Runtime);
        // Enter and Escape end the edit without deselecting here, so a field that is still
        // selected has to be focused directly.
        if (!ReferenceEquals(ui.Selected, this)) ui.SetSelected(this);
        else if (!IsFocused) Focus();
        _caret = _text.Length;
    }

    /// <summary>Ends the edit (runs <see cref="OnEndEdit"/> when it was being edited).</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        // Cleared before the event, so a listener that calls this method again returns at the
        // guard and OnEndEdit does not run twice.
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    private void Focus()
    {
        if (!IsInteractable()) return;
        IsFocused = true;
        _caret = _text.Length;
        _blinkStart = Runtime.Clock.RealTime;
    }

    protected internal override void OnSelect()
    {
        Focus();
        base.OnSelect();
    }

    protected internal override void OnDeselect()
    {
        DeactivateInputField();
        base.OnDeselect();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        var wasFocused = IsFocused && IsSelected;
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        if (!wasFocused && !IsFocused) Focus();
        // Must follow Focus, which puts the caret at the end.
        _caret = CaretFromPosition(eventData.Position);
        _blinkStart = Runtime.Clock.RealTime;
    }

    protected internal override void OnUpdateSelected(InputSystem input)
    {
        if (!IsFocused) return;
        // A field that stops being interactable during an edit ends it here, before any key is
        // handled.
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var now = Runtime.Clock.RealTime;
        if (input.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
            return;
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
        {
            // Cleared first, so a listener can focus the field again through ActivateInputField.
            // OnEndEdit is then invoked directly, because DeactivateInputField does nothing once
            // this is false.
            IsFocused = false;
            OnSubmit.Invoke(_text);
            OnEndEdit.Invoke(_text);
            return;
        }
        var ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        // Typed text is dropped while Ctrl is held, so a shortcut does not also insert its letter.
        if (ctrl && input.GetKeyDown(Key.V)) Insert(input.GetClipboardText());
        else if (input.TypedText.Length > 0 && !ctrl) Insert(input.TypedText);

        foreach (var key in EditKeys)
        {
            if (input.GetKeyDown(key))
            {
                _repeatKey = key;
                _repeatAt = now + RepeatDelay;
                Edit(key);
            }
            else if (key == _repeatKey && input.GetKey(key) && now >= _repeatAt)
            {
                // Counted from now, not from the missed deadline, so a slow frame gives one repeat
                // and not a burst.
                _repeatAt = now + RepeatInterval;
                Edit(key);
            }
        }
        if (_repeatKey != Key.None && !input.GetKey(_repeatKey)) _repeatKey = Key.None;
    }

    private static readonly Key[] EditKeys = { Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End };

    private void Edit(Key key)
    {
        _blinkStart = Runtime.Clock.RealTime;
        switch (key)
        {
            case Key.Backspace when !ReadOnly && _caret > 0:
            {
                // A character outside the basic plane takes two chars, and both must go together:
                // with the caret at 2 behind such a pair, n is 2 and the caret lands on 0.
                var n = char.IsLowSurrogate(_text[_caret - 1]) && _caret > 1 ? 2 : 1;
                // Moved before SetText because the removal starts at the new caret, and listeners
                // should see it in place.
                _caret -= n;
                SetText(_text.Remove(_caret, n), true);
                break;
            }
            case Key.Delete when !ReadOnly && _caret < _text.Length:
            {
                // The same pair rule looking forwards; the caret stays, as the following text
                // moves up to it.
                var n = char.IsHighSurrogate(_text[_caret]) && _caret + 1 < _text.Length ? 2 : 1;
                SetText(_text.Remove(_caret, n), true);
                break;
            }
            case Key.Left:
                _caret = Math.Max(0, _caret - 1);
                break;
            case Key.Right:
                _caret = Math.Min(_text.Length, _caret + 1);
                break;
            case Key.Home:
                _caret = 0;
                break;
            case Key.End:
                _caret = _text.Length;
                break;
        }
    }

    /// <summary>Inserts text at the caret as if typed (filtered by the content type and the limit).</summary>
    public void Insert(string? typed)
    {
        if (ReadOnly || string.IsNullOrEmpty(typed)) return;
        // Works on copies, so a long paste raises OnValueChanged once, not once per character.
        var sb = new StringBuilder(_text);
        var caret = _caret;
        foreach (var rune in typed.EnumerateRunes())
        {
            // Control characters are skipped, which keeps the text on one line: pasting "a", a
            // line break and "b" gives "ab".
            if (rune.Value < 32 || rune.Value == 127) continue;
            var s = rune.ToString();
            // The limit counts chars, not runes: with a limit of 8 and 7 present, a two-char rune
            // would make 9, so insertion stops there.
            if (CharacterLimit > 0 && sb.Length + s.Length > CharacterLimit) break;
            if (!Accepts(rune, sb, caret)) continue;
            sb.Insert(caret, s);
            caret += s.Length;
        }
        if (caret == _caret) return;
        // Set on the field, since CaretPosition would clamp it to the length of the old text.
        _caret = caret;
        SetText(sb.ToString(), true);
        _blinkStart = Runtime.Clock.RealTime;
    }

    /// <summary>
    /// Judges a rune against the text built so far, earlier runes of the same paste included.
    /// Pasting "1-2.5.3" into an empty DecimalNumber field gives "12.53": the minus is not at 0 and
    /// the second point is a repeat.
    /// </summary>
    private bool Accepts(Rune r, StringBuilder current, int caret)
    {
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                return Rune.IsDigit(r) && r.Value < 128 || (r.Value == '-' && caret == 0 && !current.ToString().Contains('-'));
            case InputContentType.DecimalNumber:
                if (Rune.IsDigit(r) && r.Value < 128) return true;
                if (r.Value == '-') return caret == 0 && !current.ToString().Contains('-');
                return r.Value == '.' && !current.ToString().Contains('.');
            case InputContentType.Alphanumeric:
                return Rune.IsLetterOrDigit(r);
            default:
                return true;
        }
    }

    // ---- drawing ---------------------------------------------------------------------------------------------

    private (Rect Rect, float Scale, float StartX, float Size)? TextArea()
    {
        // Null when there is no text component or it has no RectLayout; callers then skip drawing
        // or fall back to the text's end.
        if (TextComponent is not { } tc || tc.GetComponent<RectLayout>() is not { } rl) return null;
        var scale = RectLayout.ScaleOf(tc.Transform);
        var rect = rl.ScreenRect;
        var size = tc.FontSize * scale;
        var w = TextLayout.Measure(DisplayText, size, tc.FontStyle);
        var (hx, _) = TextLayout.Factors(tc.Alignment);
        // Free width times the alignment factor: a 200 px rectangle, 120 px of text and a factor
        // of 0.5 start the text at 40.
        return (rect, scale, (rect.Width - w) * hx, size);
    }

    private int CaretFromPosition(Vector2 p)
    {
        if (TextArea() is not { } area || TextComponent is not { } tc) return _text.Length;
        var display = DisplayText;
        // Turns the window position into a distance from the start of the unscrolled text.
        var x = p.X - area.Rect.X - area.StartX + tc.ScrollX;
        var pos = 0f;
        for (var i = 0; i < display.Length; i++)
        {
            var adv = TextLayout.Measure(display.AsSpan(i, 1), area.Size, tc.FontStyle);
            // The nearer edge of a character wins. With advances of 10, x = 14 gives index 1 and x
            // = 16 gives index 2.
            if (x < pos + adv / 2) return i;
            pos += adv;
        }
        return display.Length;
    }

    public void Draw(in UiDrawContext context)
    {
        // Keep the caret in view by scrolling the text sideways.
        if (TextArea() is not { } area || TextComponent is not { } tc) return;
        var caretX = area.StartX + TextLayout.Measure(DisplayText.AsSpan(0, _caret), area.Size, tc.FontStyle);
        var total = TextLayout.Measure(DisplayText, area.Size, tc.FontStyle);
        // Leaves room for the caret itself, so it still fits behind the last character.
        var w = area.Rect.Width - CaretWidth * area.Scale;
        if (total <= w || area.StartX > 0) tc.ScrollX = 0;
        else
        {
            // Scrolls only as far as needed: with w = 100, a caret at 130 sets the scroll to 30,
            // and moving back to 20 then sets it to 20.
            if (caretX - tc.ScrollX > w) tc.ScrollX = caretX - w;
            if (caretX - tc.ScrollX < 0) tc.ScrollX = caretX;
            // After deletions the old scroll may exceed what the text needs, which would leave a
            // gap at the right.
            tc.ScrollX = Math.Clamp(tc.ScrollX, 0, total - w);
        }
    }

    public void DrawAfterChildren(in UiDrawContext context)
    {
        if (!IsFocused || TextArea() is not { } area || TextComponent is not { } tc) return;
        // Visible for the first 0.55 of each 1.0 cycle.
        if ((context.Time - _blinkStart) % 1.0 >= 0.55) return;
        var caretX = area.StartX + TextLayout.Measure(DisplayText.AsSpan(0, _caret), area.Size, tc.FontStyle) - tc.ScrollX;
        var lineH = TextLayout.LineHeight(area.Size, tc.FontStyle);
        var (_, vy) = TextLayout.Factors(tc.Alignment);
        var top = area.Rect.Y + (area.Rect.Height - lineH) * vy;
        // Whole pixels and at least one, so a small canvas scale cannot round the caret away.
        var cw = MathF.Max(1f, MathF.Round(CaretWidth * area.Scale));
        var c = CaretColor;
        context.Painter.FillRect(new Rect(MathF.Round(area.Rect.X + caretX), top, cw, lineH), c with { A = c.A * context.Alpha });
    }

    protected internal override void OnCopied(Component original)
    {
        base.OnCopied(original);
        var o = (InputField)original;
        OnValueChanged = o.OnValueChanged.Clone();
        OnEndEdit = o.OnEndEdit.Clone();
        OnSubmit = o.OnSubmit.Clone();
        // A copy starts unfocused even when taken in the middle of an edit.
        IsFocused = false;
    }
}
