namespace Rotfall.Platform.Physics;

/// <summary>How a rigid body's drawn pose is placed between physics steps.</summary>
public enum BodyInterpolation
{
    /// <summary>The object shows the pose of the last physics step.</summary>
    None = 0,

    /// <summary>The object shows a blend of the last two steps' poses, trailing by up to one step but smooth.</summary>
    Interpolate = 1,
}
