/*
 * Simulates a pool of particles kept in one array whose first _count entries are live, in no fixed
 * order. Play resets the clock and burst index; each Update then runs Simulate, which emits from
 * the rate and the due bursts, ages and moves what is live, and last reports the finish. New
 * particles pass through Spawn, which enforces the capacity and draws on the private random state
 * seeded in Awake. RenderQueue finds the system through its registration in RenderWorld and lists
 * it only while particles are live.
 */
using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Rendering;

/// <summary>
/// A small particle system: bursts and a steady rate over <see cref="Duration"/> (optionally looping), particles
/// with a lifetime, start speed and size, gravity, drag, and colour and size keys over their life. It simulates in
/// the frame's update (headless too) and, once finished, can disable or destroy its object. Counts are scaled by the
/// graphics quality level. Its random draws are its own, so effects never disturb the game's random sequence.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    /// <summary>
    /// Fraction of a particle owed by the steady rate, carried between steps so that low rates
    /// still emit at high frame rates.
    /// </summary>
    private float _rateAccumulator;
    /// <summary>
    /// Index of the first burst not yet fired in this cycle. It only moves forward, so Bursts must
    /// be in ascending time order; an early burst listed after a later one waits for it.
    /// </summary>
    private int _nextBurst;
    private bool _emitting;
    /// <summary>
    /// Set by Play or Emit, so a system that was never started does not report a finish.
    /// </summary>
    private bool _played;
    private bool _finishedHandled;
    private uint _random;

    // ---- settings (set by templates) ------------------------------------------------------------------------

    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public FloatRange StartLifetime { get; set; } = new(0.5f, 1f);
    public FloatRange StartSpeed { get; set; } = new(1f, 3f);
    public FloatRange StartSize { get; set; } = new(0.1f, 0.2f);

    /// <summary>Each particle starts with a colour between these two.</summary>
    public Color StartColor { get; set; } = Color.White;
    public Color StartColorB { get; set; } = Color.White;

    /// <summary>Colour keys spread evenly over a particle's life, multiplied with its start colour.</summary>
    public Color[] ColorOverLifetime { get; set; } = { Color.White, Color.White.WithAlpha(0f) };

    /// <summary>Size multipliers spread evenly over a particle's life.</summary>
    public float[] SizeOverLifetime { get; set; } = { 1f, 1f };

    /// <summary>Multiple of the world gravity (9.81 m/s² downwards).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles start within this radius of the object.</summary>
    public float ShapeRadius { get; set; } = 0.05f;

    public float RateOverTime { get; set; }
    public ParticleBurst[] Bursts { get; set; } = { new(0f, 20) };
    public int MaxParticles { get; set; } = 200;
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;
    public ParticleStopAction StopAction { get; set; } = ParticleStopAction.None;
    public MaterialBlend Blend { get; set; } = MaterialBlend.Additive;

    /// <summary>Sprite of each particle; empty uses a soft round dot.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Whether the quality level's particle scale applies to this system.</summary>
    public bool ScaleWithQuality { get; set; } = true;

    /// <summary>Raised once when the system has finished (before its stop action).</summary>
    public event Action<ParticleSystem>? Finished;

    // ---- state ------------------------------------------------------------------------------------------------

    public int ParticleCount => _count;
    public bool IsEmitting => _emitting;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsAlive => _emitting || _count > 0;

    public bool IsPlaying => _played && IsAlive;
    public float Time => _time;

    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>
    /// Restarts the clock and emission but keeps live particles. Bursts at time zero fire inside
    /// this call rather than in the next step.
    /// </summary>
    public void Play()
    {
        _played = true;
        _emitting = true;
        _finishedHandled = false;
        _time = 0f;
        _nextBurst = 0;
        _rateAccumulator = 0f;
        EnsureCapacity();
        EmitDueBursts();
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        // Marks the system as started and unfinished, so Finished is raised again once these
        // particles die. The count is not scaled by quality, though the cap in Spawn is.
        _played = true;
        _finishedHandled = false;
        EnsureCapacity();
        for (var i = 0; i < count; i++) Spawn();
    }

    /// <summary>World position of a live particle.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == ParticleSpace.Local ? Transform.TransformPoint(p.Position) : p.Position;

    public Color ColorOf(in Particle p) => p.StartColor * Sample(ColorOverLifetime, p.NormalizedAge);

    public float SizeOf(in Particle p) => p.StartSize * SampleFloat(SizeOverLifetime, p.NormalizedAge);

    // ---- lifecycle ------------------------------------------------------------------------------------------

    protected override void Awake() => _random = RenderWorld.Of(Runtime).NextEffectSeed();

    protected override void OnEnable()
    {
        RenderWorld.Of(Runtime).Add(this);
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => RenderWorld.Of(Runtime).Remove(this);

    /// <summary>
    /// Starts the copy with an empty array of its own and no play state, so it cannot simulate into
    /// the original's particles.
    /// </summary>
    protected internal override void OnCopied(Component original)
    {
        _particles = Array.Empty<Particle>();
        _count = 0;
        _emitting = _played = _finishedHandled = false;
    }

    protected override void Update() => Simulate(Runtime.Clock.DeltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt < 0) dt = 0;
        if (_emitting)
        {
            _time += dt;
            var rate = Scaled(RateOverTime);
            if (rate > 0)
            {
                // At 30 per second and a step of 0.05 s an empty accumulator reaches 1.5: one
                // particle spawns and 0.5 carries over.
                _rateAccumulator += rate * dt;
                while (_rateAccumulator >= 1f)
                {
                    _rateAccumulator -= 1f;
                    Spawn();
                }
            }
            EmitDueBursts();
            if (_time >= Duration)
            {
                // A zero Duration ends emission even when looping, because subtracting it would
                // never move the clock back and the bursts would refire every step.
                if (Loop && Duration > 0)
                {
                    // Subtracting keeps the overshoot, so loops do not drift: with Duration 1, a
                    // time of 1.02 becomes 0.02.
                    _time -= Duration;
                    _nextBurst = 0;
                    EmitDueBursts();
                }
                else _emitting = false;
            }
        }

        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        // Local particles store velocity in the object's axes, so world-down gravity has to be
        // turned into them.
        if (SimulationSpace == ParticleSpace.Local && GravityModifier != 0)
            gravity = Transform.InverseTransformDirection(gravity);
        // Clamped so that a large drag or a long step stops a particle instead of reversing it.
        // Drag 2 over 0.1 s keeps 0.8 of the velocity.
        var drag = Math.Clamp(1f - Drag * dt, 0f, 1f);
        // Particles emitted earlier in this call are aged and moved by the full step too.
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap, and stepping i back makes the loop process
                // it, since it has not been advanced yet.
                _particles[i] = _particles[_count - 1];
                _count--;
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * drag;
            p.Position += p.Velocity * dt;
        }

        if (_played && !IsAlive && !_finishedHandled)
        {
            // Set before the event, so a handler that calls Play or Emit can clear it and have the
            // new run finish in turn.
            _finishedHandled = true;
            Finished?.Invoke(this);
            switch (StopAction)
            {
                case ParticleStopAction.Destroy: Destroy(SceneObject); break;
                case ParticleStopAction.Disable: SceneObject.SetActive(false); break;
            }
        }
    }

    private void EmitDueBursts()
    {
        var bursts = Bursts;
        if (bursts == null) return;
        // A long step can pass several bursts: at time 0.6, those at 0 and 0.5 both fire.
        while (_nextBurst < bursts.Length && bursts[_nextBurst].Time <= _time)
        {
            var n = (int)Scaled(bursts[_nextBurst].Count);
            for (var i = 0; i < n; i++) Spawn();
            _nextBurst++;
        }
    }

    private float Scaled(float count)
    {
        // Zero and negative counts return unchanged, so the minimum of 1 below cannot turn "emit
        // nothing" into one particle. With a scale of 0.25, 20 becomes 5 and 1 stays 1.
        if (count <= 0 || !ScaleWithQuality) return count;
        var scale = GraphicsQuality.Of(Runtime).Current.ParticleScale;
        return MathF.Max(1f, MathF.Round(count * scale));
    }

    /// <summary>
    /// Worked out afresh on each use, so a quality change takes effect at the next spawn. The array
    /// only grows; a lowered cap is enforced by the check in Spawn.
    /// </summary>
    private int Capacity => Math.Max(1, (int)Scaled(Math.Max(1, MaxParticles)));

    private void EnsureCapacity()
    {
        var cap = Capacity;
        if (_particles.Length < cap) Array.Resize(ref _particles, cap);
    }

    private void Spawn()
    {
        // At the cap new particles are dropped; live ones are not replaced.
        if (_count >= Capacity) return;
        if (_count >= _particles.Length) EnsureCapacity();
        var (pos, dir) = ShapeSample();
        var speed = StartSpeed.Lerp(Next());
        Vector3 position, velocity;
        if (SimulationSpace == ParticleSpace.World)
        {
            // Converted once at birth, so later movement of the object leaves the particle behind.
            // Local particles are converted on reading, in WorldPosition.
            position = Transform.TransformPoint(pos);
            velocity = Transform.TransformDirection(dir) * speed;
        }
        else
        {
            position = pos;
            velocity = dir * speed;
        }
        // Initializers run in written order, so reordering the Next calls changes which draw feeds
        // which property.
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Age = 0,
            Lifetime = MathF.Max(1e-3f, StartLifetime.Lerp(Next())),
            StartSize = StartSize.Lerp(Next()),
            StartColor = Color.Lerp(StartColor, StartColorB, Next()),
            Rotation = Next() * 360f,
        };
    }

    private (Vector3 Position, Vector3 Direction) ShapeSample()
    {
        switch (Shape)
        {
            case ParticleShape.Point:
                return (Vector3.Zero, RandomDirection());
            case ParticleShape.Hemisphere:
            {
                var d = RandomDirection();
                // Mirroring the lower half upwards keeps the directions evenly spread over the
                // hemisphere.
                if (d.Z < 0) d.Z = -d.Z;
                return (d * ShapeRadius * Next(), d);
            }
            case ParticleShape.Cone:
            {
                // The square root offsets crowding around the axis: a draw of 0.25 with a 25
                // degree cone gives 12.5 degrees, not 6.25.
                var angle = ConeAngle * MathF.PI / 180f * MathF.Sqrt(Next());
                var around = Next() * MathF.PI * 2f;
                var d = new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Sin(angle) * MathF.Sin(around), MathF.Cos(angle));
                // Spreads starts evenly over the base disc. Sharing the around angle with the
                // direction makes particles fly outwards from the axis.
                var r = ShapeRadius * MathF.Sqrt(Next());
                return (new Vector3(MathF.Cos(around) * r, MathF.Sin(around) * r, 0), d);
            }
            default:
            {
                var d = RandomDirection();
                return (d * ShapeRadius * Next(), d);
            }
        }
    }

    private Vector3 RandomDirection()
    {
        // A uniform z with a uniform angle gives directions spread evenly over the sphere, without
        // bunching at the poles.
        var z = Next() * 2f - 1f;
        var a = Next() * MathF.PI * 2f;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>
    /// Xorshift step returning a value from 0 up to but not including 1. The low 24 bits fit a
    /// float exactly, so rounding cannot produce 1. Zero state is replaced because xorshift would
    /// stay there.
    /// </summary>
    private float Next()
    {
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x == 0 ? 0x9E3779B9u : x;
        return (_random & 0xFFFFFF) / 16777216f;
    }


    private static Color Sample(Color[]? keys, float t)
    {
        if (keys == null || keys.Length == 0) return Color.White;
        if (keys.Length == 1) return keys[0];
        var f = t * (keys.Length - 1);
        // With three keys, t = 0.75 gives f = 1.5, halfway between keys 1 and 2. At t = 1 the
        // limit keeps i + 1 in range and the fraction becomes 1, landing on the last key.
        var i = Math.Min((int)f, keys.Length - 2);
        return Color.Lerp(keys[i], keys[i + 1], f - i);
    }

    private static float SampleFloat(float[]? keys, float t)
    {
        // No keys means a multiplier of 1, leaving the start size unchanged.
        if (keys == null || keys.Length == 0) return 1f;
        if (keys.Length == 1) return keys[0];
        var f = t * (keys.Length - 1);
        var i = Math.Min((int)f, keys.Length - 2);
        return keys[i] + (keys[i + 1] - keys[i]) * (f - i);
    }
}
