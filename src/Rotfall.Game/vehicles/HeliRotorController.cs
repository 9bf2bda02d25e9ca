/*
 * Turns a rotor by rebuilding its local angles each frame from the pose saved in Start, with a
 * running angle on the chosen axis. HelicopterController sets RotarSpeed and canDrive; while
 * canDrive is off, the rotor keeps its last angle.
 */
using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Vehicles;

/// <summary>Spins a rotor about one of its own axes while the helicopter is flown.</summary>
public sealed class HeliRotorController : Component
{
    public const float MaxRotarSpeed = 2992f;

    public RotorAxis RotateAxis = RotorAxis.Y;
    private float _rotarSpeed;
    public bool canDrive;
    public float rotateDegree;
    public Vector3 OriginalRotate;

    /// <summary>Degrees per second, kept within 0…2992.</summary>
    public float RotarSpeed
    {
        get => _rotarSpeed;
        // A value that is not finite stops the rotor instead of spoiling the running angle.
        set => _rotarSpeed = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxRotarSpeed) : 0f;
    }

    protected override void Start() => OriginalRotate = Transform.LocalEulerAngles;

    protected override void Update()
    {
        if (!canDrive) return;
        // The remainder keeps the angle below a full turn: 350 plus 20 becomes 10.
        rotateDegree = (rotateDegree + RotarSpeed * GameClock.DeltaTime) % 360f;
        var e = OriginalRotate;
        switch (RotateAxis)
        {
            case RotorAxis.X: e.X = rotateDegree; break;
            case RotorAxis.Y: e.Y = rotateDegree; break;
            default: e.Z = rotateDegree; break;
        }
        Transform.LocalEulerAngles = e;
    }
}
