namespace Rotfall.Platform.Physics;

/// <summary>Whether a query reports trigger volumes.</summary>
public enum TriggerQuery
{
    /// <summary>As <see cref="PhysicsWorld.QueriesHitTriggers"/> says (on unless changed).</summary>
    Default = 0,
    Ignore = 1,
    Collide = 2,
}
