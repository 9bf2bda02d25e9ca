using System.Numerics;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.Weapons.Framework;

/// <summary>
/// Ammunition of the component framework: the template a launcher copies at its muzzle. A copy finds what it hits
/// and sends that object "ApplyDamage"; an object without a receiver ignores it.
/// </summary>
public abstract class VantageAmmoBase : VantageMonobehaviorBase
{
    public AudioClip? _fireSound;
    public VantageShellCasingBase? _shellCasing;
    public SceneObject? _muzzleFlashPrefab;
    public SceneObject? _hitPrefab;
    public float _damageAmount = 1f;

    /// <summary>Copies this ammunition at the muzzle (tilted by up to ±spread degrees), with a casing and a flash.</summary>
    public virtual VantageAmmoBase? SpawnAmmo(Transform? muzzleTransform, Transform? ejectorTransform, float shellCasingEjectForce,
        float shellCasingEjectTorque, float spread, AudioSource? gunAudioSource)
    {
        if (muzzleTransform == null) return null;
        var copy = SceneObject.Instantiate(SceneObject, muzzleTransform.Position, muzzleTransform.Rotation);
        var tilt = Rand.Range(-spread, spread) * MathF.PI / 180f;
        copy.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt) * copy.Transform.Rotation;
        var ammo = copy.GetComponent<VantageAmmoBase>();

        if (_shellCasing != null && ejectorTransform != null)
        {
            var shell = SceneObject.Instantiate(_shellCasing.SceneObject, ejectorTransform.Position, ejectorTransform.Rotation);
            var body = shell.GetComponent<RigidBody>();
            if (body != null)
            {
                var f = shellCasingEjectForce;
                var t = shellCasingEjectTorque;
                body.AddRelativeForce(new Vector3(0.1f * Rand.Range(-f, f), 0.1f * Rand.Range(-f, f), Rand.Range(0.5f * f, f)));
                body.AddTorque(new Vector3(Rand.Range(-t, t), Rand.Range(-t, t), Rand.Range(-t, t)));
            }
        }
        if (_muzzleFlashPrefab != null) SceneObject.Instantiate(_muzzleFlashPrefab, muzzleTransform.Position, muzzleTransform.Rotation);
        if (gunAudioSource != null && ammo?._fireSound != null) gunAudioSource.PlayOneShot(ammo._fireSound);
        return ammo;
    }

    public virtual void SpawnHit(Collider col, Vector3 position, Quaternion rotation)
    {
        if (_hitPrefab != null) SceneObject.Instantiate(_hitPrefab, position, rotation);
        DamageTarget(col.SceneObject);
    }

    public virtual void DamageTarget(SceneObject target) => target.SendMessage("ApplyDamage", _damageAmount);
}
