/*
 * Fire and Reload share one gate, _nextShotTime: both push it forward but only Fire checks it, so
 * Fire may be called every frame. OnStart fills the magazine and opens the gate. The ammunition
 * template's SpawnAmmo makes the round, casing, flash and shot sound; this class keeps the count,
 * timing and animation triggers.
 */
using Rotfall.Platform.Animation;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Weapons.Framework;

/// <summary>A launcher with a magazine: a shot every <see cref="_shotDelay"/> s while rounds last, a misfire after.</summary>
public class BasicLauncher : VantageLauncherBase
{
    public const float Spread = 2f;

    public float _nextShotTime;
    public int _ammoCount;
    public float _shotDelay = 0.1f;
    public float _reloadDelay = 1f;
    public int _magazineSize = 20;
    public Transform? _ejectorTransform;
    public Transform? _muzzleTransform;
    public AudioClip? _reloadSound;
    public AudioClip? _missfireSound;
    public float _ejectorForce = 100f;
    public float _ejectorTorque = 100f;
    public AudioSource? _audioSource;
    public Animator? _animator;
    public string _fireAnimTriggerName = "Fire";
    public string _reloadAnimTriggerName = "Reload";

    public override void OnStart()
    {
        base.OnStart();
        _nextShotTime = GameClock.Time;
        _ammoCount = _magazineSize;
        _audioSource ??= GetComponent<AudioSource>() ?? SceneObject.AddComponent(new AudioSource { PlayOnAwake = false });
    }

    public override void Fire()
    {
        if (GameClock.Time < _nextShotTime) return;
        // An empty magazine or a missing template misfires: no round is spent, but the delay below
        // still applies.
        if (_ammoCount > 0 && _ammo != null)
        {
            if (_muzzleTransform != null)
                _ammo.SpawnAmmo(_muzzleTransform, _ejectorTransform, _ejectorForce, _ejectorTorque, Spread, _audioSource);
            _ammoCount--;
            _animator?.SetTrigger(_fireAnimTriggerName);
        }
        else MissFire();
        // Counted from now, so late frames are not made up: a shot at 5.03 s with a 0.1 s delay
        // blocks Fire until 5.13 s.
        _nextShotTime = GameClock.Time + _shotDelay;
    }

    public override void MissFire()
    {
        if (_missfireSound != null && _audioSource != null) _audioSource.PlayOneShot(_missfireSound);
    }

    public override void Reload()
    {
        if (_reloadSound != null && _audioSource != null) _audioSource.PlayOneShot(_reloadSound);
        _animator?.SetTrigger(_reloadAnimTriggerName);
        _ammoCount = _magazineSize;
        // The rounds are already back; this only holds Fire, so a reload at 10 s allows a shot
        // from 11 s.
        _nextShotTime = GameClock.Time + _reloadDelay;
    }
}
