namespace Rotfall.Platform.Physics;

/// <summary>Where a character controller's last move touched something.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,

    /// <summary>A wall, or a slope too steep to stand on.</summary>
    Sides = 1,

    /// <summary>A ceiling stopped upward motion.</summary>
    Above = 2,

    /// <summary>Ground that can be stood on (not steeper than the slope limit).</summary>
    Below = 4,
}
