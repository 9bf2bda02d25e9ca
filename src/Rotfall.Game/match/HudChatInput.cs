using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Match;

/// <summary>
/// The chat input line: "Chat" (T or Enter) opens it, Enter sends what was typed, Escape or a click elsewhere
/// closes it. While it is open the keyboard types instead of moving the player.
/// </summary>
public sealed class HudChatInput : Component
{
    /// <summary>Typed text is cut here, so the formatted line with the sender's name stays under the chat's limit.</summary>
    public const int MaxTyped = 150;

    public SceneObject? panel;
    public InputField? field;

    /// <summary>Where a sent line goes (the HUD controller's <c>SendMessageChat</c>).</summary>
    public Action<string>? send;

    private bool _hooked;
    private int _openedFrame = -1;

    public bool IsOpen => panel != null && panel.ActiveSelf;

    protected override void Start() => Hook();

    private void Hook()
    {
        if (_hooked || field == null) return;
        _hooked = true;
        field.CharacterLimit = MaxTyped;
        field.OnSubmit.AddListener(Send);
        field.OnEndEdit.AddListener(_ => Close());
    }

    protected override void Update()
    {
        if (IsOpen || panel == null || field == null) return;
        if (VirtualInput.GetButtonDown("Chat") && !DeviceInput.IsTextEntryActive) Open();
    }

    public void Open()
    {
        if (panel == null || field == null) return;
        Hook();
        panel.SetActive(true);
        field.Text = "";
        field.ActivateInputField();
        _openedFrame = GameClock.FrameCount;
    }

    /// <summary>Sends the typed text (nothing when it is blank) and closes the line.</summary>
    public void Send(string text)
    {
        Close();
        // Let go of the keyboard now, so the chat key works again at once.
        field?.DeactivateInputField();
        if (string.IsNullOrWhiteSpace(text)) return;
        send?.Invoke(text.Length > MaxTyped ? text[..MaxTyped] : text);
    }

    public void Close()
    {
        if (panel == null || !panel.ActiveSelf) return;
        // The press that opened the line can also end its edit in the same frame; keep it open then.
        if (GameClock.FrameCount == _openedFrame && field is { IsFocused: false }) field.ActivateInputField();
        else panel.SetActive(false);
    }
}
