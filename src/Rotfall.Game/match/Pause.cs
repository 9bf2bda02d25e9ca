using Rotfall.Platform.Core;
using Rotfall.Platform.Input;

namespace Rotfall.Game.Match;

/// <summary>
/// The pause menu toggle: "Pause" opens the menu, Escape (or a resume button) closes it. The match goes on
/// underneath; only the menu shows.
/// </summary>
public sealed class Pause : Component
{
    public bool isPaused;
    public SceneObject? menu;

    protected override void Update()
    {
        if (VirtualInput.GetButtonDown("Pause") && !isPaused)
        {
            isPaused = true;
            menu?.SetActive(true);
        }
        else if (DeviceInput.GetKeyDown(Key.Escape) || !isPaused)
        {
            isPaused = false;
            if (menu != null && menu.ActiveSelf) menu.SetActive(false);
        }
        else if (menu != null && !menu.ActiveSelf)
        {
            menu.SetActive(true);
        }
    }

    /// <summary>Bound to the menu's buttons; the menu follows on the next frame.</summary>
    public void ResumeButton(bool state) => isPaused = state;
}
