using System.Collections;
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.Protocol;
using Physics = Rotfall.Platform.Physics.Physics;

namespace Rotfall.Game.Level.Props;

/// <summary>
/// A physical object every player shares: crates, barrels, boards. The owner simulates it; the other copies hold
/// still (kinematic) and follow the owner's pose. Explosive props blow up after their last hit, hurting zombies
/// in the blast, pushing other props and setting off explosive ones. An exploded level prop is only deactivated
/// (a level reset brings it back) and marked in the room for late joiners; an exploded spawned prop is
/// network-destroyed by its owner, so late joiners do not get it back.
/// </summary>
public sealed class Prop : NetworkCallbacksBehaviour, IStreamObserver, IShootableProp, IRemovable, IBreakableBoard
{
    public const string DefaultAttacker = "Explosion";
    public const float ExplodeDelay = 0.5f;
    public const float DefaultDelay = 0.1f;
    public const float DeactivateAfter = 0.1f;
    public const float PushForce = 5000f;
    public const float FullDamageDistance = 1f;

    /// <summary>How far a "Remove" sender's character may be from the prop (the ray reaches 10 m from the eye; poses lag).</summary>
    public const float RemoveReach = 15f;

    public int health = 30;
    public PropType prop_type;
    public bool take;
    public bool local_take;
    public bool is_kinematic;
    public ExplodeSetup explode_setup = new();
    public CanOnlyBreaknOne? canOnlyBreaknOne;
    public bool breakableWoodBoard;
    public RigidBody? rigidbody;
    public string from_player_id = DefaultAttacker;

    /// <summary>Hits this prop's explosions dealt on this client (tests read it).</summary>
    public int Victims { get; private set; }

    /// <summary>A held prop stays where it is.</summary>
    public bool CanBeRemoved => !take && !local_take;

    /// <summary>Explosive props and the boards of a breakable group take hits.</summary>
    public bool ExplodesWhenHit => (prop_type == PropType.Explode || breakableWoodBoard) && !explode_setup.explode;

    /// <summary>Health a board of a breakable group gets back at the level reset.</summary>
    public const int BoardHealth = 15;

    /// <summary>A level prop stays in the scene for the reset; a spawned one is network-destroyed when it goes off.</summary>
    public bool IsLevelProp => NetworkView is { IsSceneView: true };

    private int _startHealth;
    private Vector3 _startPosition;
    private Quaternion _startRotation;

    protected override void Awake()
    {
        rigidbody = GetComponent<RigidBody>();
        _startHealth = health;
        _startPosition = Transform.Position;
        _startRotation = Transform.Rotation;
    }

    /// <summary>Room property (per scene view id) that marks an exploded level prop for late joiners.</summary>
    public const string GoneKey = "PropGone";

    private string GoneKeyOfView => GoneKey + NetworkView!.ViewId;

    /// <summary>A late joiner's level prop that went off before he came stays out of the game.</summary>
    protected override void Start()
    {
        if (!IsLevelProp || !Network.InRoom) return;
        if (Network.CurrentRoom?.CustomProperties.Get(GoneKeyOfView, false) != true) return;
        explode_setup.explode = true;
        SceneObject.SetActive(false);
    }

    private void SetGone(bool gone)
    {
        var room = Network.CurrentRoom;
        if (room == null || room.CustomProperties.Get(GoneKeyOfView, false) == gone) return;
        room.SetCustomProperties(new PropertyTable { [GoneKeyOfView] = gone ? true : null });
    }

    /// <summary>The level reset: a level prop is back where the level put it, whole, and can go off again.</summary>
    public void ResetProp()
    {
        if (IsLevelProp && Network.InRoom && Network.IsMasterClient) SetGone(false);
        StopAllSequences();
        explode_setup.explode = false;
        health = _startHealth;
        take = false;
        Transform.Position = _startPosition;
        Transform.Rotation = _startRotation;
        if (rigidbody != null)
        {
            rigidbody.Velocity = Vector3.Zero;
            rigidbody.AngularVelocity = Vector3.Zero;
        }
        SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        if (local_take || rigidbody == null || Hidden) return;
        if (IsMine)
        {
            if (!is_kinematic) rigidbody.IsKinematic = false;
        }
        else rigidbody.IsKinematic = true;
    }

    public bool CanGet() => !take;

    public void SetKinematic(bool kinematic)
    {
        if (rigidbody != null) rigidbody.IsKinematic = kinematic;
        is_kinematic = kinematic;
    }

    public void AddForce(float force, Vector3 positon, float radius)
    {
        if (!IsMine || rigidbody == null) return;
        rigidbody.WakeUp();
        rigidbody.AddExplosionForce(force, positon, radius);
    }

    public void ChangeOwner()
    {
        if (!IsMine) NetworkView?.RequestOwnership();
    }

    /// <summary>The group's reset (it gives the tag back): whole, with the board's health, where it stood.</summary>
    public void ResetBoard()
    {
        ResetProp();
        health = BoardHealth;
    }

    // ---- hits and explosions ------------------------------------------------------------------------------

    /// <summary>A shot or a stab from anyone; only the owner counts it, and only while it can still go off.</summary>
    [RemoteCall]
    public void TakeDamageProp(NetworkMessageInfo info) => TakeDamageProp();

    public void TakeDamageProp() => Hit(1);

    /// <summary>A neighbour's blast sets an explosive prop off at once, whatever health it has left.</summary>
    public void SetOff() => Hit(int.MaxValue);

    private void Hit(int amount)
    {
        if (!IsMine || !ExplodesWhenHit) return;
        health = amount >= health ? 0 : health - amount;
        if (health > 0) return;
        // The broken board untags its group: only one of them may go.
        if (canOnlyBreaknOne != null && breakableWoodBoard) canOnlyBreaknOne.UntagAll();
        PropExplode();
        NetworkView?.RPC("PropExplode", RpcTarget.Others);
    }

    /// <summary>Only the prop's owner decides that it blew up.</summary>
    [RemoteCall]
    public void PropExplode(NetworkMessageInfo info)
    {
        if (!FromOwner("PropExplode", info)) return;
        PropExplode();
    }

    public void PropExplode()
    {
        if (explode_setup.explode) return;
        explode_setup.explode = true;
        StartSequence(Explosion(prop_type == PropType.Explode ? ExplodeDelay : DefaultDelay));
    }

    private IEnumerator Explosion(float delay)
    {
        yield return Wait.Seconds(delay);
        ExplosionEffectAndDamage();
        yield return Wait.Seconds(DeactivateAfter);
        if (IsLevelProp || !Network.InRoom)
        {
            // The master notes it in the room, where a late joiner's copy of the level looks on its first frame.
            if (IsLevelProp && Network.InRoom && Network.IsMasterClient) SetGone(true);
            SceneObject.SetActive(false);
            yield break;
        }
        // A spawned prop leaves the room through its owner. The other copies only hide and stay active, so the
        // one that inherits the prop (or the master, once the owner is gone) still takes it out: an owner who
        // quits during the fuse must not leave a dead prop in the event cache for late joiners.
        Hide();
        while (!(IsMine || (Network.IsMasterClient && NetworkView is { Owner: null })))
            yield return Wait.Seconds(DestroyCheckInterval);
        if (Network.InRoom) Network.Destroy(SceneObject);
        else SceneObject.SetActive(false);
    }

    /// <summary>How often a hidden, exploded copy checks whether it has become the one to remove it.</summary>
    public const float DestroyCheckInterval = 0.25f;

    /// <summary>Out of sight and out of the physics world, while the object waits to be network-destroyed.</summary>
    private void Hide()
    {
        Hidden = true;
        foreach (var c in GetComponents<Collider>()) c.Enabled = false;
        if (rigidbody != null)
        {
            rigidbody.Velocity = Vector3.Zero;
            rigidbody.IsKinematic = true;
        }
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetActive(false);
    }

    /// <summary>Exploded and hidden until its removal reaches this client.</summary>
    public bool Hidden { get; private set; }

    private readonly List<Collider> _overlaps = new();
    private readonly HashSet<Component> _reached = new();

    /// <summary>
    /// Every client on its own copy: the effect, then the blast. Characters of either side get the damage entry
    /// point (only each one's own client applies it, and humans refuse a source that is no zombie, so a blast
    /// hurts zombies only); props are pushed where they are owned, and explosive ones set off.
    /// </summary>
    public void ExplosionEffectAndDamage()
    {
        var at = Transform.Position;
        var spawn = explode_setup.exp_particle_spawn ?? Transform;
        explode_setup.explosion_particle?.Instantiate(spawn.Position, spawn.Rotation);
        var radius = explode_setup.radius;
        if (!(radius > 0f)) return;

        Physics.SyncTransforms();
        Physics.OverlapSphere(at, radius, _overlaps, Physics.AllLayers, TriggerQuery.Ignore);
        _reached.Clear();
        foreach (var c in _overlaps)
        {
            if (c.Transform.IsChildOf(Transform)) continue;
            var obj = c.SceneObject;
            var distance = Vector3.Distance(at, c.Transform.Position);
            if (obj.Tag is Tags.Player or Tags.ZombiePlayer)
            {
                var victim = obj.GetComponentInParent<PlayerManager>();
                if (victim == null || !_reached.Add(victim)) continue;
                var damage = explode_setup.damage;
                victim.TakeDamage(distance <= FullDamageDistance ? damage : damage / distance, from_player_id, SceneObject.Name);
                Victims++;
            }
            else if (obj.Tag == PropTag)
            {
                var other = obj.GetComponentInParent<Prop>();
                if (other == null || other == this || !_reached.Add(other)) continue;
                other.AddForce(PushForce, at, radius);
                if (explode_setup.chain_reaction && other.prop_type == PropType.Explode && !other.explode_setup.explode) other.SetOff();
            }
        }
    }

    // ---- removal and ownership ----------------------------------------------------------------------------

    public const string PropTag = Tags.Prop;

    /// <summary>
    /// Another player's remove action: the owner destroys the prop, unless it is held or the sender's character
    /// is nowhere near it.
    /// </summary>
    [RemoteCall]
    public void Remove(NetworkMessageInfo info)
    {
        if (!IsMine) return;
        var character = RemoteCallGuard.LiveCharacterOf(info.Sender);
        if (character == null || Vector3.Distance(character.Transform.Position, Transform.Position) > RemoveReach)
        {
            RemoteCallGuard.Current.Refuse("Remove", info, "the sender's character is not within reach of the prop");
            return;
        }
        Remove();
    }

    public void Remove()
    {
        if (!IsMine || !CanBeRemoved) return;
        Network.Destroy(SceneObject);
    }

    public override void OnPlayerLeftRoom(NetworkPlayer player)
    {
        if (IsMine && !local_take && take) take = false;
    }

    private bool FromOwner(string call, NetworkMessageInfo info)
    {
        if (RemoteCallGuard.IsLocal(info)) return true;
        var owner = NetworkView?.Owner;
        if (info.Sender != null && owner != null && owner.ActorNumber == info.Sender.ActorNumber) return true;
        return RemoteCallGuard.Current.Refuse(call, info, "only the prop's owner may send it");
    }

    // ---- state stream -------------------------------------------------------------------------------------

    public void OnNetworkSerialize(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(local_take);
            stream.SendNext(is_kinematic);
            return;
        }
        var held = stream.ReceiveNext();
        var kinematic = stream.ReceiveNext();
        if (held is bool h && kinematic is bool k)
        {
            take = h;
            is_kinematic = k;
        }
        else RemoteCallGuard.Current.Refuse("Prop stream", info, "a value is not a boolean");
    }
}
