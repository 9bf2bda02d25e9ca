using System.Numerics;
using Rotfall.Game.Player;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Navigation;
using Rotfall.Platform.Physics;

namespace Rotfall.Automation;

/// <summary>
/// Walks the local character to a point the way a player would: along a path of the navigation grid, turning
/// with the look axis and pushing the walk axis. Re-plans every few seconds (the goal may move, a path may be
/// blocked); with no path it heads straight for the goal.
/// </summary>
internal sealed class GotoWalker
{
    private const float TurnRate = 240f;
    private const float CornerReach = 1.2f;
    private const float ReplanSeconds = 3f;

    private readonly Runtime _runtime;
    private readonly NavPath _path = new();
    private readonly List<Vector3> _route = new();
    private int _corner;
    private double _plannedAt = double.NegativeInfinity;
    private float _stuckFor;
    private double _sidestepUntil;
    private float _side = 1f;

    public GotoWalker(Runtime runtime) => _runtime = runtime;

    /// <summary>Horizontal speed of the character in the last frame, to tell walking from being blocked.</summary>
    public float Speed { get; private set; }

    /// <summary>One frame of walking towards <paramref name="goal"/>.</summary>
    public void Step(SceneObject character, Vector3 goal)
    {
        var input = InputSystem.Of(_runtime);
        var position = character.Transform.Position;
        var now = _runtime.Clock.Time;
        if (now - _plannedAt > ReplanSeconds || _route.Count == 0) Plan(position, goal);
        while (_corner < _route.Count - 1 && Flat(_route[_corner] - position).Length() < CornerReach) _corner++;
        var toCorner = Flat(_route[_corner] - position);

        var dt = MathF.Max(_runtime.Clock.FrameDeltaTime, 1e-4f);
        var heading = toCorner.LengthSquared() < 1e-6f ? 0f : VectorUtil.SignedAngle(Flat(character.Transform.Forward), toCorner, VectorUtil.Up);
        var turn = Math.Clamp(heading, -TurnRate * dt, TurnRate * dt);
        var sensitivity = character.GetComponent<FirstPersonController>()?.m_MouseLook.XSensitivity ?? 1f;
        if (MathF.Abs(sensitivity) > 1e-3f) input.AddAxisDelta("Mouse X", turn / sensitivity);
        var velocity = character.GetComponent<CharacterController>()?.Velocity ?? Vector3.Zero;
        Speed = Flat(velocity).Length();

        // Walked into something the grid does not know (a car, a crate): step aside for a moment, then on.
        _stuckFor = Speed < 0.3f && now >= _sidestepUntil ? _stuckFor + dt : 0f;
        if (_stuckFor > StuckSeconds)
        {
            _stuckFor = 0f;
            _side = -_side;
            _sidestepUntil = now + SidestepSeconds;
            _plannedAt = double.NegativeInfinity;
        }
        var sidestep = now < _sidestepUntil;
        input.SetAxis("Vertical", sidestep ? -0.3f : MathF.Abs(heading) > 60f ? 0.2f : 1f);
        input.SetAxis("Horizontal", sidestep ? _side : 0f);
    }

    private const float StuckSeconds = 0.6f;
    private const float SidestepSeconds = 1.2f;

    public void Release()
    {
        var input = InputSystem.Of(_runtime);
        input.SetAxis("Vertical", 0f);
        input.SetAxis("Horizontal", 0f);
    }

    private void Plan(Vector3 origin, Vector3 goal)
    {
        _plannedAt = _runtime.Clock.Time;
        _route.Clear();
        _corner = 0;
        var status = Navigation.CalculatePath(origin, goal, _path);
        if (status != NavPathStatus.Invalid && _path.Corners.Count > 0) _route.AddRange(_path.Corners);
        // The grid ends short of a goal inside an obstacle (a car on its spot): finish the last bit straight.
        _route.Add(goal);
    }

    public static Vector3 Flat(Vector3 v) => v with { Y = 0 };
}
