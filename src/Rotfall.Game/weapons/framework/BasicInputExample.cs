/*
 * Polls input every frame and passes it to the launcher found on the same object: Fire for as long
 * as the button is held, leaving the launcher to pace the shots, and Reload once per press.
 */
using Rotfall.Platform.Input;

namespace Rotfall.Game.Weapons.Framework;

/// <summary>Drives a launcher from the "Fire1" button and the reload key.</summary>
public class BasicInputExample : VantageMonobehaviorBase
{
    public VantageLauncherBase? launcher;

    public override void OnStart()
    {
        base.OnStart();
        launcher = GetComponent<VantageLauncherBase>();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (VirtualInput.GetButton("Fire1") && launcher != null) launcher.Fire();
        if (VirtualInput.GetButtonDown("Reload")) launcher?.Reload();
    }
}
