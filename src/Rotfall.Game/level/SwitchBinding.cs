using Rotfall.Platform.Core;

namespace Rotfall.Game.Level;

/// <summary>On a HUD button that switches share: which switch the button acts for now.</summary>
public sealed class SwitchBinding : Component
{
    public SwitchVolume? owner;
}
