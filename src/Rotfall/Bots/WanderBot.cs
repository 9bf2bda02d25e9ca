using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Player;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Navigation;
using Rotfall.Platform.Physics;

namespace Rotfall.Bots;

/// <summary>
/// Plays the local character the way a person would, through the virtual input only: it picks a place on the
/// map (near a spawn point), walks there along a path round the buildings and fences, turning with the look
/// axis, sometimes strafing, running or jumping, and picks a new place when it arrives or gets stuck.
/// Places and paths that go below the lowest spawn point (into lakes and rivers) are avoided.
/// </summary>
public sealed class WanderBot
{
    private const float TurnRate = 240f;
    private const float CornerReach = 1.6f;
    private const float StuckSpeed = 0.6f;
    private const float StuckTime = 0.8f;
    private const float WetMargin = 0.6f;

    private readonly Runtime _runtime;
    private readonly RandomSource _random;
    private readonly NavPath _path = new();
    private readonly List<Vector3> _route = new();
    private SceneObject? _character;
    private int _corner;
    private float _goalUntil;
    private float _plannedAt = float.NegativeInfinity;
    private float _stuckFor;
    private int _stuckCount;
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

    /// <summary>A wanderer that another bot steps itself (when it has nothing better to do).</summary>
    public static WanderBot CreateDriven(Runtime runtime) => new(runtime);

    /// <summary>Drops the current route, so the next <see cref="Tick"/> plans a fresh one from where the character is.</summary>
    public void Replan() => _character = null;

    /// <summary>Where the bot is heading (the last corner of its route).</summary>
    public Vector3 Goal => _route.Count > 0 ? _route[^1] : Vector3.Zero;

    public void Tick()
    {
        var input = InputSystem.Of(_runtime);
        var character = GameManager.Instance?.player;
        if (character == null || character.IsDestroyed)
        {
            if (_character != null) Release(input);
            _character = null;
            return;
        }

        var position = character.Transform.Position;
        if (!ReferenceEquals(character, _character))
        {
            _character = character;
            PlanRoute(position);
        }

        var now = _runtime.Clock.Time;
        var dt = MathF.Max(_runtime.Clock.FrameDeltaTime, 1e-4f);
        var motor = character.GetComponent<FirstPersonController>();
        var controller = character.GetComponent<CharacterController>();

        if (_jumpHeld)
        {
            input.SetButtonUp("Jump");
            _jumpHeld = false;
        }

        // Stuck against something: hop first, then try another way.
        var speed = controller == null ? 0f : new Vector2(controller.Velocity.X, controller.Velocity.Z).Length();
        _stuckFor = speed < StuckSpeed ? _stuckFor + dt : 0f;
        if (_stuckFor > StuckTime)
        {
            _stuckFor = 0f;
            Press(input, "Jump");
            if (++_stuckCount >= 2)
            {
                _stuckCount = 0;
                PlanRoute(position);
            }
        }

        while (_corner < _route.Count && Flat(_route[_corner] - position).Length() < CornerReach) _corner++;
        var inWater = position.Y < WetLine() - 0.5f && now > _plannedAt + 3f;
        if (_corner >= _route.Count || now > _goalUntil || inWater) PlanRoute(position);
        var toCorner = Flat(_route[Math.Min(_corner, _route.Count - 1)] - position);

        // Turn towards the next corner with a little wander, as fast as a thumb would.
        _wobblePhase += dt * 0.7f;
        var heading = VectorUtil.SignedAngle(Flat(character.Transform.Forward), toCorner, VectorUtil.Up);
        heading += 10f * MathF.Sin(_wobblePhase * MathF.Tau);
        var turn = Math.Clamp(heading, -TurnRate * dt, TurnRate * dt);
        var sensitivity = motor?.m_MouseLook.XSensitivity ?? 1f;
        if (MathF.Abs(sensitivity) > 1e-3f) input.AddAxisDelta("Mouse X", turn / sensitivity);

        // Walk forward, easing off for sharp turns; strafe in short bursts.
        if (now > _strafeUntil && _random.Value < 0.004f)
        {
            _strafe = _random.Value < 0.5f ? -1f : 1f;
            _strafeUntil = now + _random.Range(0.4f, 1.2f);
        }
        input.SetAxis("Vertical", MathF.Abs(heading) > 70f ? 0.3f : 1f);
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

    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };

    private void Press(InputSystem input, string button)
    {
        input.SetButtonDown(button);
        if (button == "Jump") _jumpHeld = true;
    }

    private static void Release(InputSystem input)
    {
        input.SetAxis("Vertical", 0f);
        input.SetAxis("Horizontal", 0f);
        input.SetButtonUp("Jump");
    }

    private static Transform[] SpawnPoints() => GameManager.Instance?.LiveSpawnPoints() ?? Array.Empty<Transform>();

    /// <summary>Spawn points stand on dry ground; anything well below the lowest of them is water.</summary>
    private float WetLine()
    {
        var points = SpawnPoints();
        if (points.Length == 0) return float.NegativeInfinity;
        // A plain loop: this runs every frame. NaN wins, as a minimum over floats has it.
        var lowest = float.PositiveInfinity;
        foreach (var p in points)
        {
            var y = p.Position.Y;
            if (float.IsNaN(y)) return float.NaN;
            if (y < lowest) lowest = y;
        }
        return lowest - WetMargin;
    }

    private static bool AnyBelow(IReadOnlyList<Vector3> corners, float line)
    {
        for (var i = 0; i < corners.Count; i++)
            if (corners[i].Y < line) return true;
        return false;
    }

    /// <summary>A route to a place near a spawn point that stays out of the water; a straight line if none is found.</summary>
    private void PlanRoute(Vector3 origin)
    {
        _route.Clear();
        _corner = 0;
        _plannedAt = _runtime.Clock.Time;
        _goalUntil = _plannedAt + 40f;
        var points = SpawnPoints();
        var wet = WetLine();
        for (var attempt = 0; attempt < 6 && points.Length > 0; attempt++)
        {
            var jitter = _random.InsideUnitCircle() * 6f;
            var goal = points[_random.Range(0, points.Length)].Position + new Vector3(jitter.X, 0, jitter.Y);
            if (Flat(goal - origin).Length() < 8f) continue;
            var status = Navigation.CalculatePath(origin, goal, _path);
            if (status == NavPathStatus.Invalid || _path.Corners.Count == 0) continue;
            if (AnyBelow(_path.Corners, wet)) continue;
            _route.AddRange(_path.Corners);
            return;
        }

        // No good path: head straight for a spawn point (or a nearby spot on an empty map).
        if (points.Length > 0) _route.Add(points[_random.Range(0, points.Length)].Position);
        else
        {
            var d = _random.InsideUnitCircle() * 20f;
            _route.Add(origin + new Vector3(d.X, 0, d.Y));
        }
    }
}
