using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.Player;

/// <summary>
/// A simpler climbing aid for an object pushed upward while W is held (its player controller is off meanwhile);
/// with <see cref="autoPilotStandard"/> it also rises 2 m a second by itself. <see cref="insideTrigger"/> is set by
/// the template that uses it.
/// </summary>
public sealed class Climb : Component
{
    public bool wPressed;
    public bool insideTrigger;
    public bool autoPilotStandard = true;

    protected override void Update()
    {
        if (insideTrigger)
        {
            wPressed = DeviceInput.GetKey(Key.W);
            var controller = GetComponent<PlayerMyController>();
            if (controller != null) controller.Enabled = !wPressed;
        }
        if (autoPilotStandard) Transform.Position += new Vector3(0f, 2f * GameClock.DeltaTime, 0f);
    }

    protected override void FixedUpdate()
    {
        if (wPressed) GetComponent<RigidBody>()?.AddForce(new Vector3(0f, GameClock.FixedDeltaTime, 0f));
    }
}
