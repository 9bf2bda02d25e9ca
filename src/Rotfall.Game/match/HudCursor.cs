using Rotfall.Platform.Core;
using Rotfall.Platform.Input;

namespace Rotfall.Game.Match;

/// <summary>Frees the mouse pointer while a HUD screen that is clicked is open (pause menu, chat, weapon choice, respawn).</summary>
public sealed class HudCursor : Component
{
    public SceneObject?[] screens = Array.Empty<SceneObject?>();

    private bool _released;

    public bool Released => _released;

    protected override void Update()
    {
        var need = false;
        foreach (var s in screens)
            if (s != null && s.ActiveInHierarchy) need = true;
        if (need == _released) return;
        var input = InputSystem.Of(Runtime);
        if (need) input.BeginCursorRelease();
        else input.EndCursorRelease();
        _released = need;
    }

    protected override void OnDisable()
    {
        if (!_released) return;
        InputSystem.Of(Runtime).EndCursorRelease();
        _released = false;
    }
}
