using System.Numerics;

namespace Rotfall.Platform.Physics;

/// <summary>A grounded wheel's touch with the ground.</summary>
public readonly struct WheelContact
{
    internal WheelContact(Collider collider, Vector3 point, Vector3 normal, float force, float forwardSpeed,
        float sidewaysSpeed)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Force = force;
        ForwardSpeed = forwardSpeed;
        SidewaysSpeed = sidewaysSpeed;
    }

    public Collider? Collider { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }

    /// <summary>Suspension force pressing the tyre down, newtons.</summary>
    public float Force { get; }

    /// <summary>Ground speed along the rolling direction, metres per second.</summary>
    public float ForwardSpeed { get; }

    /// <summary>Ground speed across the rolling direction (sliding), metres per second.</summary>
    public float SidewaysSpeed { get; }
}
