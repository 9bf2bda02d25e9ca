using Rotfall.Platform.Animation;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Navigation;

namespace Rotfall.Game.Weapons.Framework;

/// <summary>
/// A stock damage receiver for a creature: hurt sound on each hit; at death the death sound and clip once, its
/// mind switched off, and the object gone 2.7 s later.
/// </summary>
public class BasicDamage : VantageDamageBase
{
    public const float RemoveDelay = 2.7f;

    public ClipPlayer? Animation;
    public NavAgent? Navmesh;
    public bool deathsoundplayed;
    public AudioClip? _damagedSound;
    public AudioClip? _deathSound;
    public AudioSource? _audioSource;

    public override void OnStart()
    {
        base.OnStart();
        deathsoundplayed = false;
        _audioSource ??= GetComponent<AudioSource>();
        Animation ??= GetComponent<ClipPlayer>();
        Navmesh ??= GetComponent<NavAgent>();
    }

    public override void OnDamaged(float damage)
    {
        if (_damagedSound != null && _audioSource != null) _audioSource.PlayOneShot(_damagedSound);
    }

    public void AreaDamage(float damage) => OnDamaged(damage);

    public override void OnDamaged(Action<float> areaDamage) => throw new NotImplementedException();

    public override void OnDeath()
    {
        if (_audioSource != null && !deathsoundplayed)
        {
            deathsoundplayed = true;
            if (_deathSound != null) _audioSource.PlayOneShot(_deathSound);
            Animation?.Play("orcdie");
        }
        // The creature's mind: a template without one of these cannot die properly, so it is an error, not a skip.
        foreach (var name in new[] { "AttackController", "NavMeshMovementController", "BattleBehavior" })
        {
            var part = SceneObject.Components.FirstOrDefault(c => c.GetType().Name == name)
                       ?? throw new InvalidOperationException($"{SceneObject.Name} has no {name}");
            part.Enabled = false;
        }
        if (Navmesh != null) Navmesh.Enabled = false;
        Destroy(SceneObject, RemoveDelay);
        SceneObject.Find("guiScore")?.SendMessage("React");
    }

    public void StopAnimation() => Animation?.Stop();
}
