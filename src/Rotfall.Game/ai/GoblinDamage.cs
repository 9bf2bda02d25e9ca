using Rotfall.Game.Match;
using Rotfall.Game.Modes;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;
using Rotfall.Game.Weapons.Framework;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Navigation;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.Protocol;

namespace Rotfall.Game.AI;

/// <summary>
/// A goblin's health. Hits arrive as "TakeDamage" on the master, who credits the kill to the stamped sender;
/// a death counts one kill for the mode and for the killer, and the body is network-destroyed 10 s later.
/// </summary>
public sealed class GoblinDamage : VantageDamageBase
{
    public const float RemoveDelay = 10f;

    public Animator? Animator;
    public NavAgent? Navmesh;
    public bool deathsoundplayed;
    public string _fromPlayer = "";
    public AudioClip? _damagedSound;
    public AudioClip? _deathSound;
    public AudioSource? _audioSource;
    public bool dead;

    public override void OnStart()
    {
        base.OnStart();
        Animator = GetComponent<Animator>();
        Navmesh = GetComponent<NavAgent>();
        _audioSource = GetComponent<AudioSource>();
    }

    /// <summary>
    /// A player's hit, sent to the master through the goblin's view. The killer is whoever the relay stamped, and he
    /// must name himself and have a live character; a hit in another's name is refused.
    /// </summary>
    [RemoteCall]
    public void TakeDamage(float damage, string fromPlayerId, NetworkMessageInfo info)
    {
        if (!IsMaster()) return;
        var guard = RemoteCallGuard.Current;
        if (!float.IsFinite(damage)) { guard.Refuse("TakeDamage", info, "damage is not a finite number"); return; }
        var sender = info.Sender;
        if (sender == null) { guard.Refuse("TakeDamage", info, "no sender"); return; }
        if (fromPlayerId != sender.NickName) { guard.Refuse("TakeDamage", info, "the attacker named is not the sender"); return; }
        if (RemoteCallGuard.LiveCharacterOf(sender) == null) { guard.Refuse("TakeDamage", info, "the sender has no live character"); return; }
        TakeDamage(Math.Clamp(damage, 0f, PlayerManager.MaxDamage), sender.NickName);
    }

    /// <summary>A hit from this client's own code, with the attacker already known.</summary>
    public void TakeDamage(float damage, string fromPlayerId)
    {
        if (!IsMaster() || dead || !float.IsFinite(damage)) return;
        _fromPlayer = fromPlayerId ?? "";
        ApplyDamage(damage);
    }

    public override void OnDamaged(float damage)
    {
        if (_damagedSound != null && _audioSource != null) _audioSource.PlayOneShot(_damagedSound);
    }

    public override void OnDamaged(Action<float> areaDamage) => throw new NotImplementedException();

    public override void OnDeath()
    {
        if (dead) return;
        ShowDeath();
        if (IsMaster())
        {
            Invoke(nameof(Remove), RemoveDelay);
            var mode = ZombieModeManager.Instance?.NetworkView;
            mode?.RPC("AddZombieScore", RpcTarget.All);
            mode?.RPC("RPC_HasGameEnded", RpcTarget.All);
            if (_fromPlayer.Length > 0)
                foreach (var p in ZombieEscapeManager.Players())
                    if (p.NickName == _fromPlayer) PlayerProperties.AddKills(p, 1);
        }
        dead = true;
    }

    /// <summary>What every client shows of a death: the sound, the fall, no mind, no longer an enemy.</summary>
    public void ShowDeath()
    {
        if (!deathsoundplayed)
        {
            deathsoundplayed = true;
            if (_deathSound != null) _audioSource?.PlayOneShot(_deathSound);
            Animator?.SetBool("death", true);
        }
        dead = true;
        _health = 0f;
        GetComponent<GoblinNetwork>()?.MindOff();
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule != null) capsule.Enabled = false;
        SceneObject.Tag = Tags.Untagged;
        var body = GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = true;
    }

    public void Remove()
    {
        if (IsMaster() && !SceneObject.IsDestroyed) Network.Destroy(SceneObject);
    }

    private static bool IsMaster() => !Network.InRoom || Network.IsMasterClient;
}
