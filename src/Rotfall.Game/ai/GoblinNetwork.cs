using Rotfall.Game.Weapons;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Core;
using Rotfall.Platform.Navigation;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.AI;

/// <summary>
/// Who runs a goblin's mind: the client whose view it is (the master, for these room objects). Every frame it
/// checks, so a new master takes the goblins over the frame he becomes master, and the others turn their own
/// navigation off and follow the view. The stream carries what the pose does not: health, strike, gait, death.
/// </summary>
public sealed class GoblinNetwork : Component, IStreamObserver
{
    public const float RunningSpeed = 2.5f;

    private NetworkView? _view;
    private GoblinDamage? _damage;
    private Animator? _animator;
    private NavAgent? _agent;
    private bool? _mindOn;

    /// <summary>Whether this client runs the goblin's mind now.</summary>
    public bool MindRunning => _mindOn == true;

    /// <summary>The goblin's target on the master, as far as this client knows (the status file reads it).</summary>
    public string TargetName { get; private set; } = "";

    protected override void Awake()
    {
        _view = GetComponent<NetworkView>();
        _damage = GetComponent<GoblinDamage>();
        _animator = GetComponent<Animator>();
        _agent = GetComponent<NavAgent>();
        Apply();
    }

    protected override void Update()
    {
        Apply();
        if (!MindRunning || _animator == null) return;
        var speed = _agent != null && _agent.Enabled ? _agent.Velocity.Length() : 0f;
        _animator.SetBool("Moving", speed > 0.2f);
        _animator.SetBool("Running", speed > RunningSpeed);
        var battle = GetComponent<GoblinBattleBehavior>();
        TargetName = battle?.Target?.SceneObject.Name ?? "";
    }

    private void Apply()
    {
        var mine = _view == null || _view.IsMine;
        var dead = _damage != null && _damage.dead;
        if (dead) mine = false;
        if (_mindOn == mine) return;
        if (mine) MindOn();
        else MindOff();
    }

    /// <summary>Turns the mind on here (the master; a new master's takeover). The agent starts where the goblin stands.</summary>
    public void MindOn()
    {
        if (_damage != null && _damage.dead) return;
        _mindOn = true;
        if (_agent != null) _agent.Enabled = true;
        var mover = GetComponent<NavMeshMovementController>();
        if (mover != null) mover.Enabled = true;
        var battle = GetComponent<GoblinBattleBehavior>();
        if (battle != null)
        {
            battle.ListPlayers();
            // Re-entering starts its checks again from where the goblin stands.
            battle.Enabled = false;
            battle.Enabled = true;
        }
        var melee = GetComponent<AttackScript>();
        if (melee != null) melee.Enabled = true;
    }

    /// <summary>Stands the goblin still here: it follows the view (or lies dead).</summary>
    public void MindOff()
    {
        _mindOn = false;
        var melee = GetComponent<AttackScript>();
        if (melee != null) melee.Enabled = false;
        var battle = GetComponent<GoblinBattleBehavior>();
        if (battle != null) battle.Enabled = false;
        var mover = GetComponent<NavMeshMovementController>();
        if (mover != null) mover.Enabled = false;
        if (_agent != null) _agent.Enabled = false;
    }

    private readonly SentOnChange<string> _sentTarget = new();

    public void OnNetworkSerialize(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            // The target's name goes when it changes and on refresh ticks.
            bool withTarget = _sentTarget.Due(stream, TargetName);
            stream.WriteFloat(_damage?._health ?? 0f);
            stream.WriteBool(_damage?.dead ?? false);
            stream.WriteBool(_animator?.GetBool("Moving") ?? false);
            stream.WriteBool(_animator?.GetBool("Running") ?? false);
            stream.WriteBool(_animator?.GetBool("attack") ?? false);
            stream.WriteBool(withTarget);
            if (withTarget) stream.WriteString(TargetName);
            return;
        }
        // A tick that does not read whole is dropped whole.
        var hp = stream.ReadFloat();
        bool dead = stream.ReadBool(), moving = stream.ReadBool(), running = stream.ReadBool(), attack = stream.ReadBool();
        var target = stream.ReadBool() ? stream.ReadString() ?? "" : null;
        if (!stream.IsValid) return;
        if (target != null) TargetName = target.Length <= 64 ? target : "";
        if (_damage != null && !_damage.dead)
        {
            var was = _damage._health;
            _damage._health = Math.Clamp(hp, 0f, 100000f);
            // The master heard the hit; everybody else hears it when the lower health arrives.
            if (_damage._health < was && !dead) _damage.OnDamaged(was - _damage._health);
            if (dead) _damage.ShowDeath();
        }
        if (_animator == null) return;
        _animator.SetBool("Moving", moving);
        _animator.SetBool("Running", running);
        _animator.SetBool("attack", attack);
    }
}
