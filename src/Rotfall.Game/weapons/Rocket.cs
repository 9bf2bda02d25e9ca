using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Player;
using Rotfall.Game.Shared;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;
using Physics = Rotfall.Platform.Physics.Physics;

namespace Rotfall.Game.Weapons;

/// <summary>
/// A rocket, launcher grenade or hand grenade. It is not a network object: every client flies its own copy and
/// each copy explodes by itself. The explosion hurts each zombie in its radius once (found by its hit capsule);
/// the health component applies it only on the zombie's own client. Anything that falls out of the world is
/// removed.
/// </summary>
public sealed class Rocket : Component, ITriggerEnterHandler
{
    /// <summary>Below this height a projectile has left the world and is removed.</summary>
    public const float KillHeight = -50f;

    public const float FullDamageDistance = 3f;
    public const float GrenadeImpulse = 15f;
    public const float EffectSeconds = 3f;

    public string from_player_id = "";
    public string fromPlayer = "";
    public float speed = 30f;
    public float damage = 300f;
    public float radius = 8f;
    public float life_time = 10f;
    public bool grenade;
    public SceneObject? rocket;
    public Template? explosion_particle;
    public RigidBody? rigidbody;
    public AudioSource? audio_source;
    public float timer;
    public bool explode;
    public bool isFireGrenade;
    public bool isFreezeGrenade;

    /// <summary>The shooter's character on this client: the projectile never goes off against him.</summary>
    public Transform? shooter;

    private readonly List<Collider> _overlaps = new();
    private readonly HashSet<PlayerManager> _hitOnce = new();

    /// <summary>This client's own shot: only its copy hurts the creatures, so each is hit once per explosion.</summary>
    public bool ownShot;

    private readonly HashSet<SceneObject> _creaturesHit = new();

    /// <summary>Creatures this explosion sent damage for (the shooter's copy only).</summary>
    public int CreatureVictims { get; private set; }

    /// <summary>Characters this explosion hurt on this client (tests and benchmarks read it).</summary>
    public int Victims { get; private set; }

    protected override void Start()
    {
        rigidbody = GetComponent<RigidBody>();
        audio_source = GetComponent<AudioSource>();
        if (rigidbody == null) return;
        rigidbody.UseGravity = grenade;
        if (grenade) rigidbody.AddForce(Transform.Forward * GrenadeImpulse, ForceMode.Impulse);
    }

    protected override void Update()
    {
        if (Transform.Position.Y < KillHeight || !VectorUtil.IsFinite(Transform.Position))
        {
            Destroy(SceneObject);
            return;
        }
        if (explode) return;
        if (!grenade)
        {
            if (rigidbody != null)
            {
                rigidbody.Velocity = Transform.Forward * speed;
                rigidbody.AngularVelocity += Transform.Right * 0.0001f;
            }
            else Transform.Position += Transform.Forward * (speed * GameClock.DeltaTime);
            timer += GameClock.DeltaTime;
        }
        if (timer >= life_time && life_time > 0f) Explode();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (explode || other.IsTrigger || other.SceneObject.Tag == "PickUp") return;
        if (shooter != null && other.Transform.IsChildOf(shooter)) return;
        if (other.Transform.IsChildOf(Transform)) return;
        Explode();
    }

    public void Explode()
    {
        if (explode) return;
        explode = true;
        if (rigidbody != null) rigidbody.IsKinematic = true;
        var at = Transform.Position;
        explosion_particle?.Instantiate(at, Quaternion.Identity);
        rocket?.SetActive(false);

        Physics.OverlapSphere(at, radius, _overlaps, Physics.AllLayers, TriggerQuery.Ignore);
        _hitOnce.Clear();
        _creaturesHit.Clear();
        foreach (var c in _overlaps)
        {
            // One hit per character: its hit capsule, not its controller or any other collider it carries.
            if (c is not CapsuleCollider || c.Transform.IsChildOf(Transform)) continue;
            var obj = c.SceneObject;
            if (CreatureHits.IsCreature(obj))
            {
                if (ownShot && _creaturesHit.Add(obj))
                {
                    CreatureHits.Send(obj, Falloff(at, obj));
                    CreatureVictims++;
                }
                continue;
            }
            if (obj.Tag != Tags.ZombiePlayer) continue;
            var victim = obj.GetComponent<PlayerManager>();
            if (victim == null || !_hitOnce.Add(victim)) continue;
            victim.TakeDamage(Falloff(at, obj), from_player_id, fromPlayer);
            Victims++;
            var motor = obj.GetComponent<FirstPersonController>();
            var mine = obj.GetComponent<NetworkView>()?.IsMine ?? true;
            if (motor == null || !mine) continue;
            if (isFireGrenade) motor.SlowPlayers(5f);
            if (isFreezeGrenade) motor.FreezePlayers(5f);
        }
        audio_source?.Play();
        Destroy(SceneObject, EffectSeconds);
    }

    private float Falloff(Vector3 at, SceneObject obj)
    {
        var distance = Vector3.Distance(at, obj.Transform.Position);
        return distance <= FullDamageDistance ? damage : damage / distance;
    }
}
