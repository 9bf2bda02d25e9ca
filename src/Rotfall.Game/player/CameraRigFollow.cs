using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Player;

/// <summary>
/// Keeps a detached first-person camera rig on its character. The character moves in physics steps, so the rig
/// blends between the last two stepped positions to stay smooth at any frame rate; it turns with the
/// character's yaw at once (the look turns the body every frame).
/// </summary>
public sealed class CameraRigFollow : Component
{
    /// <summary>A jump larger than this (a respawn, a teleport) is taken at once.</summary>
    public const float SnapDistance = 5f;

    public Transform? target;

    private Vector3 _previous;
    private Vector3 _current;
    private bool _sampled;
    private float _alpha = 1f;
    private Action<float>? _onStep;
    private Action<float>? _onAfterSteps;

    protected override void OnEnable()
    {
        _onStep ??= _ => Sample();
        _onAfterSteps ??= a => _alpha = a;
        Runtime.Hooks.PhysicsStep.Add(_onStep);
        Runtime.Hooks.AfterFixedSteps.Add(_onAfterSteps);
    }

    protected override void OnDisable()
    {
        if (_onStep != null) Runtime.Hooks.PhysicsStep.Remove(_onStep);
        if (_onAfterSteps != null) Runtime.Hooks.AfterFixedSteps.Remove(_onAfterSteps);
    }

    private void Sample()
    {
        if (!Alive) return;
        var p = target!.Position;
        if (!_sampled || Vector3.Distance(p, _current) > SnapDistance) _previous = p;
        else _previous = _current;
        _current = p;
        _sampled = true;
    }

    private bool Alive => target != null && !target.SceneObject.IsDestroyed;

    protected override void LateUpdate()
    {
        if (!Alive || Transform.Parent == target) return;
        var position = _sampled ? Vector3.Lerp(_previous, _current, _alpha) : target!.Position;
        Transform.SetPositionAndRotation(position, target!.Rotation);
    }
}
