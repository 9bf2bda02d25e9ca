using Rotfall.Game.Match;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Level.Platform;

/// <summary>A button's trigger volume: a human standing in it gets the action button that sends the platform on its trip.</summary>
public sealed class MovingPlatformButton : SwitchVolume
{
    public MovingPlatform? movingPlatform;

    protected override bool Takes(string avatarTag) => IsHuman(avatarTag);

    protected override SceneObject? HudButton(GuiManager gui) => gui.obstacle_button;

    protected override void Act() => movingPlatform?.TogglePlatformStartTrip();
}
