using System.Collections;
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Weapons.Models;

/// <summary>
/// The first-person view of one weapon: arms and gun under the local player's camera, with their draw, idle,
/// fire and reload animations and sounds, and the muzzle flash and spent cases it spawns. Presentation only;
/// it is shown and hidden with its weapon on the owner's copy.
/// </summary>
public sealed class FPSWeapon : Component
{
    /// <summary>Seconds into the shotgun's reload at which each clip of <see cref="shotgunReloadSounds"/> plays.</summary>
    public static readonly (float At, int Clip)[] ShotgunReloadSteps = { (0f, 0), (0.9f, 1), (1.5f, 1), (2.1f, 1), (2.7f, 2) };

    public Animator? animator;
    public ClipPlayer? animationGun;
    public ClipPlayer? animationHands;
    public AudioClip? reloadSound;
    public AudioClip?[] shotgunReloadSounds = Array.Empty<AudioClip?>();
    public AudioClip? drawSound;
    public AudioClip? knifeMissSound;
    public AudioClip? knifeHitSound;
    public bool csgoArms;

    /// <summary>Sounds this view has started (the status and tests read it).</summary>
    public int SoundsPlayed { get; private set; }

    private string ClipPrefix => SceneObject.Name.ToLowerInvariant();
    private bool IsKnife => SceneObject.Name == "Knife";

    protected override void Start()
    {
        var own = GetComponent<Animator>();
        if (own != null) animator = own;
    }

    public void IdleAnimation() => Play("Idle", IsKnife ? "idle" : ClipPrefix + "_idle");

    public void FireAnimation() => Play("Fire", SceneObject.Name switch
    {
        "Knife" => "stab",
        "Glock" => ClipPrefix + "_firesingle",
        _ => ClipPrefix + "_fire1",
    });

    public void DrawAnimation()
    {
        Play("Draw", IsKnife ? "draw" : ClipPrefix + "_draw");
        PlaySound(drawSound);
    }

    public void ReloadAnimation()
    {
        if (IsKnife) return;
        Play("Reload", ClipPrefix + "_reload");
        if (SceneObject.Name == "Shotgun") StartSequence(ShotgunReloadSequence());
        else PlaySound(reloadSound);
    }

    public void KnifeHitSound() => PlaySound(knifeHitSound);
    public void KnifeMissSound() => PlaySound(knifeMissSound);

    /// <summary>Flash at the "MuzzleFlash" point (the view's own position if the model lacks one).</summary>
    public void MuzzleFlash() => Effects()?.SpawnMuzzleFlashParticle(PointOf(WeaponNames.MuzzleFlashPoint), SceneObject.Name);

    /// <summary>A spent case out of the "BulletCase" point (the view's own position if the model lacks one).</summary>
    public void BulletCase() => Effects()?.SpawnBulletCaseParticle(PointOf(WeaponNames.BulletCasePoint));

    /// <summary>Cuts a running reload sound (a reload cancelled by a weapon change or a shot).</summary>
    public void StopSounds() => GetComponent<AudioSource>()?.Stop();

    private IEnumerator ShotgunReloadSequence()
    {
        var elapsed = 0f;
        foreach (var (at, clip) in ShotgunReloadSteps)
        {
            if (at > elapsed) yield return Wait.Seconds(at - elapsed);
            elapsed = at;
            PlaySound(clip < shotgunReloadSounds.Length ? shotgunReloadSounds[clip] : null);
        }
    }

    private void Play(string state, string clip)
    {
        if (!csgoArms)
        {
            animator?.Play(state);
            return;
        }
        animationGun?.Play(clip);
        animationHands?.Play(clip);
    }

    private void PlaySound(AudioClip? clip)
    {
        if (clip == null) return;
        SoundsPlayed++;
        GetComponent<AudioSource>()?.PlayOneShot(clip);
    }

    private Vector3 PointOf(string name) =>
        (FindObject.Find(SceneObject, name) ?? SceneObject).Transform.Position;

    // The local player's effects spawner; outside a match (a showcase) the one above this view.
    private FPSWeaponManager? Effects() =>
        GameManager.Instance?.player?.GetComponent<FPSWeaponManager>() ?? SceneObject.GetComponentInParent<FPSWeaponManager>();
}
