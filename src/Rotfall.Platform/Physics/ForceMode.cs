namespace Rotfall.Platform.Physics;

/// <summary>How a force or torque given to a rigid body turns into a change of its motion.</summary>
public enum ForceMode
{
    /// <summary>A force (newtons) acting over the next physics step; scaled by the step and the mass.</summary>
    Force = 0,

    /// <summary>An acceleration over the next step, whatever the mass.</summary>
    Acceleration = 5,

    /// <summary>An instant impulse (newton-seconds); scaled by the mass.</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange = 2,
}
