using Rotfall.Platform.Core;
using Rotfall.Platform.Input;

namespace Rotfall.Game.Match;

/// <summary>The "Spawn" button (B on a keyboard) opens and closes the spawn menu, as its HUD button does.</summary>
public sealed class SpawnMenuKey : Component
{
    public GuiManager? gui;

    protected override void Update()
    {
        if (gui != null && VirtualInput.GetButtonDown("Spawn")) gui.ActiveSpawnMenu();
    }
}
