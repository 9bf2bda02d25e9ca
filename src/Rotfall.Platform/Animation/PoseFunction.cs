namespace Rotfall.Platform.Animation;

/// <summary>Writes a pose for a phase 0..1 of a motion (the pose arrives cleared).</summary>
public delegate void PoseFunction(float phase, Animator? parameters, Pose into);
