using Rotfall.Game.Match;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Level.Gates;

/// <summary>A gate switch's trigger volume: humans and zombies alike get the action button that moves the gate.</summary>
public sealed class GateSwitch : SwitchVolume
{
    public GateButton? gateButton;

    protected override bool Takes(string avatarTag) => IsHuman(avatarTag) || IsZombie(avatarTag);

    protected override SceneObject? HudButton(GuiManager gui) => gui.obstacle_button;

    protected override void Act() => gateButton?.ToggleGate();
}
