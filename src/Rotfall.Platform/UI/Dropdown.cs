/*
 * Keeps a selected index into a list of strings and builds its pop-up from scene objects each time
 * it opens. Show creates two layers: a full-window blocker under the root canvas that closes the
 * list when clicked, and above it the list itself, a child of this object. Clicking a row sets
 * Value and then calls Hide, which destroys both layers. Every change of selection through Value
 * goes through Set, which also updates the caption. Update only finishes the opening scroll.
 */
using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.UI;

/// <summary>
/// A drop-down list of text options with a selected index. A click opens the list above everything else (a
/// pop-up layer); choosing an option sets <see cref="Value"/> and closes it; a click outside closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;
    private SceneObject? _list;
    private SceneObject? _blocker;

    public List<string> Options { get; private set; } = new();

    public UiEvent<int> OnValueChanged { get; private set; } = new();

    /// <summary>Shows the selected option's text.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>Height of one option row in canvas units.</summary>
    public float ItemHeight { get; set; } = 34f;

    /// <summary>Rows shown before the list scrolls.</summary>
    public int MaxVisibleItems { get; set; } = 6;

    /// <summary>
    /// The list can be destroyed without Hide, for example along with a parent, so a leftover
    /// reference alone does not count as open.
    /// </summary>
    public bool IsExpanded => _list != null && !_list.IsDestroyed;

    /// <summary>Index of the selected option (kept inside the option list; 0 when there are none).</summary>
    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    /// <summary>
    /// Clamps, stores and refreshes the caption before notifying, so listeners already see the new
    /// state. With 3 options, 7 becomes 2; if 2 was already selected, no event is raised.
    /// </summary>
    private void Set(int value, bool notify)
    {
        var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        var changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>
    /// The range check matters because Options is a public list that can shrink without passing
    /// through Set.
    /// </summary>
    public string SelectedText => _value >= 0 && _value < Options.Count ? Options[_value] ?? "" : "";

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options.Select(o => o ?? ""));
        RefreshShownValue();
    }

    /// <summary>
    /// Resets the index without raising OnValueChanged, and leaves an open list as it is.
    /// </summary>
    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionText != null) CaptionText.Value = SelectedText;
    }

    protected override void Awake() => RefreshShownValue();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    protected override bool TakesFocus => false;

    /// <summary>Opens the option list.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || Options.Count == 0) return;
        var canvas = GetComponentInParent<Canvas>();
        if (canvas == null) return;
        var root = canvas.RootCanvas;

        // The blocker sorts at 29999, just under the list's 30000, so it covers the rest of the
        // interface but not the rows.
        _blocker = new SceneObject(Runtime, "Blocker");
        _blocker.Transform.SetParent(root.Transform, false);
        _blocker.AddComponent<RectLayout>().Stretch();
        _blocker.AddComponent(new Canvas { OverrideSorting = true, SortOrder = 29999 });
        _blocker.AddComponent(new Image { Color = Color.Clear });
        _blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        var rows = Math.Min(Options.Count, Math.Max(1, MaxVisibleItems));
        // The extra 8 makes room for the viewport's margin of 4 at top and bottom: 6 rows of 34
        // give 212.
        var height = rows * ItemHeight + 8;
        var own = GetComponent<RectLayout>();
        var below = true;
        if (own != null)
        {
            var r = own.ScreenRect;
            var d = Display.Of(Runtime);
            // Height is in canvas units and is scaled to pixels here. The list opens downwards if
            // it fits or if the control starts in the upper half. On a 720-pixel display at scale
            // 1 with height 212, a bottom edge at 500 fits (712), while one at 600 with its top at
            // 566 opens upwards.
            below = r.YMax + height * RectLayout.ScaleOf(Transform) <= d.Height || r.Y < d.Height / 2f;
        }

        _list = new SceneObject(Runtime, "Dropdown List");
        _list.Transform.SetParent(Transform, false);
        var listRect = _list.AddComponent<RectLayout>();
        // Y grows downwards, so anchor 1 with pivot 0 hangs the list's top edge from the control's
        // bottom edge; opening upwards swaps the two.
        listRect.AnchorMin = new Vector2(0, below ? 1 : 0);
        listRect.AnchorMax = new Vector2(1, below ? 1 : 0);
        listRect.Pivot = new Vector2(0.5f, below ? 0 : 1);
        listRect.AnchoredPosition = new Vector2(0, below ? 2 : -2);
        listRect.SizeDelta = new Vector2(0, height);
        _list.AddComponent(new Canvas { OverrideSorting = true, SortOrder = 30000 });
        _list.AddComponent(new Image { Color = UiTheme.PopupBackground, CornerRadius = 4, BorderWidth = 1, BorderColor = UiTheme.Border });

        var viewport = UiFactory.CreateChild(_list.Transform, "Viewport");
        viewport.AddComponent<RectLayout>().Stretch(4);
        viewport.AddComponent<RectMask>();
        viewport.AddComponent(new Image { Color = Color.Clear });
        var content = UiFactory.CreateChild(viewport.Transform, "Content");
        var contentRect = content.AddComponent<RectLayout>();
        contentRect.AnchorMin = new Vector2(0, 0);
        contentRect.AnchorMax = new Vector2(1, 0);
        contentRect.Pivot = new Vector2(0.5f, 0);
        contentRect.SizeDelta = new Vector2(0, Options.Count * ItemHeight);
        content.AddComponent(new VerticalLayoutGroup { FitToContent = true });
        var scroll = viewport.AddComponent(new ScrollRect { Content = contentRect });

        for (var i = 0; i < Options.Count; i++)
        {
            // The click handler needs its own copy, because the closures would all share the loop
            // variable and see its final value.
            var index = i;
            var item = UiFactory.CreateChild(content.Transform, $"Item {i}: {Options[i]}");
            item.AddComponent<RectLayout>().SizeDelta = new Vector2(0, ItemHeight);
            var bg = item.AddComponent(new Image
            {
                Color = i == _value ? UiTheme.Accent : Color.Clear,
                CornerRadius = 3,
            });
            var button = item.AddComponent(new Button { TargetGraphic = bg, Colors = UiTheme.ListItemColors });
            button.OnClick.AddListener(() =>
            {
                // Listeners run while the list still exists; Hide then destroys the row that was
                // clicked. Choosing the current option just closes the list.
                Value = index;
                Hide();
            });
            var label = UiFactory.CreateChild(item.Transform, "Item Label");
            label.AddComponent<RectLayout>().Stretch(10, 0, 10, 0);
            label.AddComponent(new Text
            {
                Value = Options[i],
                FontSize = CaptionText?.FontSize ?? 18,
                Alignment = TextAnchor.MiddleLeft,
                Wrap = false,
                Color = UiTheme.Text,
            });
        }
        // Open with the selected row in view.
        scroll.ScrollOffset = 0;
        // Makes the selected row the last visible one: index 7 with 6 rows of 34 scrolls by (7 - 6
        // + 1) * 34 = 68, showing rows 2 to 7.
        if (_value >= rows) scroll.ScrollOffset = (_value - rows + 1) * ItemHeight;
        _pendingScroll = scroll.ScrollOffset;
        _scroll = scroll;
    }

    private ScrollRect? _scroll;
    private float _pendingScroll;

    protected override void Update()
    {
        // The scroll view only knows its size after its first layout; apply the opening scroll then.
        if (_scroll != null && _pendingScroll > 0)
        {
            // Repeated each update until the offset reads back within 0.01 of the target. Zeroing
            // the target then stops this from overriding the user's own scrolling.
            _scroll.ScrollOffset = _pendingScroll;
            if (_scroll.ScrollOffset >= _pendingScroll - 0.01f) _pendingScroll = 0;
        }
    }

    /// <summary>Closes the option list.</summary>
    public void Hide()
    {
        // Each object is checked separately, so calling this when closed or half destroyed does no
        // harm.
        if (_list != null && !_list.IsDestroyed) SceneObject.DestroyImmediate(_list);
        if (_blocker != null && !_blocker.IsDestroyed) SceneObject.DestroyImmediate(_blocker);
        _list = null;
        _blocker = null;
        _scroll = null;
        _pendingScroll = 0;
    }

    protected override void OnDisable()
    {
        // The blocker sits under the root canvas, not under this object, so it would otherwise
        // stay behind and keep covering the window.
        Hide();
        base.OnDisable();
    }

    protected internal override void OnCopied(Component original)
    {
        base.OnCopied(original);
        var o = (Dropdown)original;
        // The copy gets its own event and starts closed. Keeping the original's references would
        // let the copy's Hide destroy the original's open list.
        OnValueChanged = o.OnValueChanged.Clone();
        _list = null;
        _blocker = null;
        _scroll = null;
    }
}
