using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Player;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Physics;

namespace Rotfall.Bots;

/// <summary>
/// Plays the local character the way a person would, through the virtual input only: it heads for a point of
/// the map (a spawn point or a spot near one), turns towards it with the look axis, walks and sometimes runs or
/// strafes, jumps now and then, and picks a new goal when it arrives or gets stuck against something.
/// </summary>
public sealed class WanderBot
{
    private const float TurnRate = 240f;
    private const float ArriveDistance = 3f;
    private const float StuckSpeed = 0.6f;
    private const float StuckTime = 0.8f;

    private readonly Runtime _runtime;
    private readonly RandomSource _random;
    private SceneObject? _character;
    private Vector3 _goal;
    private float _goalUntil;
    private float _stuckFor;
    private float _nextJump;
    private float _nextRunToggle;
    private float _strafeUntil;
    private float _strafe;
    private bool _jumpHeld;
    private float _wobblePhase;

    private WanderBot(Runtime runtime)
    {
        _runtime = runtime;
        _random = runtime.Random;
    }

    /// <summary>Starts a bot on the runtime; it acts whenever the local player has a character.</summary>
    public static WanderBot Attach(Runtime runtime)
    {
        var bot = new WanderBot(runtime);
        // After the frame's updates: the input set here is merged at the start of the next frame.
        runtime.Hooks.AfterUpdate.Add(bot.Tick);
        return bot;
    }

    public Vector3 Goal => _goal;

    private void Tick()
    {
        var input = InputSystem.Of(_runtime);
        var character = GameManager.Instance?.player;
        if (character == null || character.IsDestroyed)
        {
            if (_character != null) Release(input);
            _character = null;
            return;
        }

        if (!ReferenceEquals(character, _character))
        {
            _character = character;
            PickGoal(character.Transform.Position);
        }

        var now = _runtime.Clock.Time;
        var dt = MathF.Max(_runtime.Clock.FrameDeltaTime, 1e-4f);
        var motor = character.GetComponent<FirstPersonController>();
        var controller = character.GetComponent<CharacterController>();
        var position = character.Transform.Position;

        if (_jumpHeld)
        {
            input.SetButtonUp("Jump");
            _jumpHeld = false;
        }

        // Arrived, timed out or stuck against a wall: somewhere else.
        var toGoal = (_goal - position) with { Y = 0 };
        var speed = controller == null ? 0f : new Vector2(controller.Velocity.X, controller.Velocity.Z).Length();
        _stuckFor = speed < StuckSpeed ? _stuckFor + dt : 0f;
        if (toGoal.Length() < ArriveDistance || now > _goalUntil || _stuckFor > StuckTime)
        {
            if (_stuckFor > StuckTime) Press(input, "Jump");
            _stuckFor = 0f;
            PickGoal(position);
            toGoal = (_goal - position) with { Y = 0 };
        }

        // Turn towards the goal with a little wander, as fast as a thumb would.
        _wobblePhase += dt * 0.7f;
        var heading = VectorUtil.SignedAngle(character.Transform.Forward with { Y = 0 }, toGoal, VectorUtil.Up);
        heading += 12f * MathF.Sin(_wobblePhase * MathF.Tau);
        var turn = Math.Clamp(heading, -TurnRate * dt, TurnRate * dt);
        var sensitivity = motor?.m_MouseLook.XSensitivity ?? 1f;
        if (MathF.Abs(sensitivity) > 1e-3f) input.AddAxisDelta("Mouse X", turn / sensitivity);

        // Walk forward, slowing for sharp turns; strafe in short bursts.
        if (now > _strafeUntil && _random.Value < 0.004f)
        {
            _strafe = _random.Value < 0.5f ? -1f : 1f;
            _strafeUntil = now + _random.Range(0.4f, 1.2f);
        }
        var forward = MathF.Abs(heading) > 70f ? 0.3f : 1f;
        input.SetAxis("Vertical", forward);
        input.SetAxis("Horizontal", now < _strafeUntil ? _strafe * 0.7f : 0f);

        if (now > _nextJump)
        {
            Press(input, "Jump");
            _nextJump = now + _random.Range(2.5f, 8f);
        }
        if (now > _nextRunToggle)
        {
            Press(input, "Run");
            input.SetButtonUp("Run");
            _nextRunToggle = now + _random.Range(6f, 15f);
        }
    }

    private void Press(InputSystem input, string button)
    {
        input.SetButtonDown(button);
        if (button == "Jump") _jumpHeld = true;
    }

    private void Release(InputSystem input)
    {
        input.SetAxis("Vertical", 0f);
        input.SetAxis("Horizontal", 0f);
        input.SetButtonUp("Jump");
    }

    /// <summary>A spawn point (they are spread over the walkable map) or a spot a little way from one.</summary>
    private void PickGoal(Vector3 origin)
    {
        var points = GameManager.Instance?.spawn_points ?? Array.Empty<Transform>();
        var candidates = points.Where(p => p != null && !p.SceneObject.IsDestroyed).ToArray();
        Vector3 goal;
        if (candidates.Length == 0)
        {
            var d = _random.InsideUnitCircle() * 25f;
            goal = origin + new Vector3(d.X, 0, d.Y);
        }
        else
        {
            var p = candidates[_random.Range(0, candidates.Length)].Position;
            var jitter = _random.InsideUnitCircle() * 8f;
            goal = p + new Vector3(jitter.X, 0, jitter.Y);
            if (Vector3.Distance(goal with { Y = 0 }, origin with { Y = 0 }) < ArriveDistance * 2f)
            {
                var d = _random.InsideUnitCircle() * 20f;
                goal = origin + new Vector3(d.X, 0, d.Y);
            }
        }
        _goal = goal;
        _goalUntil = _runtime.Clock.Time + 25f;
    }
}
