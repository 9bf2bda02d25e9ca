/*
 * Turns the owner's buttons into shots, stabs, grenade throws and reloads, and sends what each
 * shot hit to the other clients. Each frame Update runs InputLoop on the owner's living character;
 * TryAttack checks aim, clip and pace, Shoot picks the weapon's behaviour, and FireRay sorts a hit
 * by the target's tag into damage, prop or effect calls. The attack and reload flags drive the
 * animator and are lowered by the two delayed sequences, while NEXT_ATTACK_EVENT and
 * NEXT_RELOAD_EVENT on the held weapon set the pace in fixed time. Reloading and firing can
 * overlap, so TryAttack must also settle which of them wins.
 */
using System.Collections;
using System.Numerics;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.Weapons;

// Firing, reloading and hit delivery. Only the owner's copy decides a hit; the damage travels as "TakeDamage"
// to the victim's copies, whose health component decides whether it counts.
public sealed partial class WeaponManager
{
    public const float FirearmRange = 1000f;
    public const float FlameRange = 7f;
    public const float KnifeRange = 3f;

    /// <summary>"ParticleHit" types: a surface (sparks) or a body (blood).</summary>
    public const int SurfaceHit = 0;
    public const int BodyHit = 1;

    private readonly WeaponRays _rays = new();

    /// <summary>Shots fired by this copy since it was made (the status file and the benchmarks read it).</summary>
    public int ShotsFired { get; private set; }

    /// <summary>"Fire" is held; a firearm also raises the aim flag.</summary>
    public bool ATTACK_CONDITION
    {
        // Reading this has a side effect: with a firearm held it sets aiming, and InputLoop relies
        // on reading it before TryAttack, which turns a firearm away while IS_AIMING is false.
        get
        {
            if (!VirtualInput.GetButton("Fire")) return false;
            var held = HeldWeapon;
            if (held == null) return false;
            if (held.type == WeaponType.Grenade) return true;
            if (held.type != WeaponType.Knife && player_controller != null) player_controller.aiming = true;
            return true;
        }
    }

    public bool RELOAD_CONDITION => VirtualInput.GetButton("Reload") && HeldWeapon is { } w && w.CLIP_SIZE != w.AMMO_IN_CLIP;

    protected override void Update()
    {
        // A grenade or stab frame returns before Update_Animator, so the animator's attack and
        // reload values are not rewritten that frame. A dead character, or one without a player
        // manager, skips input but still updates its animator.
        if (IsMine && player_manager is { death: false } && !InputLoop()) return;
        if (!IsMine) AttackReplay();
        Update_Animator();
    }

    /// <summary>The owner's weapon input for this frame; false when a grenade or a stab took the frame.</summary>
    private bool InputLoop()
    {
        if (VirtualInput.GetButtonDown("ZombieAttack")) ZombieAttack();
        // Reload is tried before fire, so with both held a shot that leaves rounds cancels the
        // reload just begun, while a shot that empties the clip lets it run on.
        if (RELOAD_CONDITION) TryReload();
        if (ATTACK_CONDITION)
        {
            var held = HeldWeapon!;
            if (held.type == WeaponType.Grenade)
            {
                Grenade();
                return false;
            }
            if (held.type == WeaponType.Knife)
            {
                // The knife is aimed at the opposite side's tag; a character with neither tag
                // strikes nobody.
                if (Tag == Tags.Player) MeleeAttack(Tags.ZombiePlayer);
                else if (Tag == Tags.ZombiePlayer) MeleeAttack(Tags.Player);
                return false;
            }
            TryAttack();
        }
        if (VirtualInput.GetButtonUp("Fire"))
        {
            network_attack = false;
            attack = false;
            animator?.SetBool("attack", false);
            if (player_controller != null) player_controller.aiming = false;
        }
        return true;
    }

    public void Update_Animator()
    {
        if (animator == null) return;
        if (!IsMine)
        {
            animator.SetBool("attack", network_local_attack);
            return;
        }
        animator.SetBool("attack", attack);
        animator.SetBool("reload", reload);
    }

    // ---- one shot ------------------------------------------------------------------------------------------

    public void TryAttack()
    {
        var held = HeldWeapon;
        if (held == null) return;
        var knife = held.type == WeaponType.Knife;
        if (!knife && player_controller != null && !player_controller.IS_AIMING) return;
        if (held.AMMO_IN_CLIP < 1 && !knife) return;
        // Holding Fire calls this every frame; this check turns that into one shot per ATTACK_RATE
        // seconds.
        if (GameClock.FixedTime < held.NEXT_ATTACK_EVENT) return;

        attack = true;
        Shoot(held);
        if (!knife) held.AMMO_IN_CLIP = Math.Max(0, held.AMMO_IN_CLIP - 1);
        fire_audio_source?.PlayOneShot(held.fire_sound);
        held.NEXT_ATTACK_EVENT = GameClock.FixedTime + held.ATTACK_RATE;
        // The flag falls 0.05 s before the next shot is allowed: at a rate of 0.35 the sequence
        // waits 0.30 s.
        StartSequence(nameof(Delayed_AttackFinish), held.ATTACK_RATE - 0.05f);
        UpdateBulletText();
        if (held.AMMO_IN_CLIP < 1) TryReload();

        // The reload started just above for an empty clip survives, because cancelling needs at
        // least one round left.
        if (GameClock.FixedTime < held.NEXT_RELOAD_EVENT && reload && held.AMMO_IN_CLIP >= 1)
        {
            // A shot with rounds left cancels the running reload; the reserve is untouched.
            held.FPSWeapon?.GetComponent<Rotfall.Platform.Audio.AudioSource>()?.Stop();
            held.NEXT_RELOAD_EVENT = 0f;
            reload = false;
            // A reload sequence left waiting would see the flag of a later reload and fill the
            // clip too early. This stops the attack sequence started above as well, so attack then
            // stays up until a later shot's sequence or the release of Fire lowers it.
            StopAllSequences();
            held.FPSWeapon?.SendMessage("IdleAnimation");
        }
    }

    /// <summary>The kind-specific part of a shot: rays and their hits, or a launch.</summary>
    private void Shoot(Weapon held)
    {
        ShotsFired++;
        switch (held.type)
        {
            case WeaponType.Rifle:
                FirstPersonShotEffects(held);
                // A weapon whose name contains the sniper's name fires exactly through the centre,
                // whatever its random value.
                var centre = held.Name.Contains(WeaponNames.Sniper, StringComparison.Ordinal);
                FireRay(held, centre ? 0f : held.random, FirearmRange, HitRule.Rifle);
                break;
            case WeaponType.Shootgun:
                FirstPersonShotEffects(held);
                // Each ray draws its own spread and carries the full damage, so a weapon with
                // damage 20 sends 60 when all three hit one victim.
                for (var i = 0; i < 3; i++) FireRay(held, held.random, FirearmRange, HitRule.Shotgun);
                break;
            case WeaponType.FlameThrower:
                for (var i = 0; i < 3; i++) FireRay(held, held.random, FlameRange, HitRule.Flame);
                break;
            case WeaponType.RPG:
                Launch(rpg_point, TemplateNames.Rocket);
                break;
            case WeaponType.GrenadeLauncher:
                Launch(grenadelauncher_point, TemplateNames.GrenadeLauncherAmmo);
                break;
        }
    }

    private void FirstPersonShotEffects(Weapon held)
    {
        held.FPSWeapon?.SendMessage("FireAnimation");
        GetComponent<FPSWeaponManager>()?.ShotEffects(held);
    }

    private enum HitRule { Rifle, Shotgun, Flame }

    /// <summary>The aim ray through the viewport centre plus a spread drawn in [-spread, +spread] on each axis.</summary>
    public Ray AimRay(float spread)
    {
        // Spread is a fraction of the viewport: 0.02 puts the ray between 0.48 and 0.52 on each
        // axis. Without a camera the ray leaves 1.6 above the character's position, straight ahead
        // and with no spread.
        var a = spread > 0f ? Rand.Range(-spread, spread) : 0f;
        var b = spread > 0f ? Rand.Range(-spread, spread) : 0f;
        var camera = AimCamera;
        if (camera != null) return camera.ViewportPointToRay(new Vector2(0.5f + a, 0.5f + b));
        return new Ray(Transform.Position + VectorUtil.Up * 1.6f, Transform.Forward);
    }

    /// <summary>Casts one aim ray; the hit (if any) is what it stopped at, never the shooter himself.</summary>
    public bool CastAim(float spread, float range, out RayHit hit)
    {
        var ray = AimRay(spread);
        return _rays.Cast(ray.Origin, ray.Direction, range, Transform, out hit);
    }

    private void FireRay(Weapon held, float spread, float range, HitRule rule)
    {
        if (!CastAim(spread, range, out var hit)) return;
        var target = hit.SceneObject;
        if (target.Tag == Tags.ZombiePlayer)
        {
            HitReport(hit, BodyHit);
            // The collider that was hit may sit below the object that carries the view, so the
            // parents are searched too.
            var view = target.GetComponent<NetworkView>() ?? target.GetComponentInParent<NetworkView>();
            // The rifle rule sends no damage to a character this client owns, though the blood
            // effect has already gone out.
            if (rule == HitRule.Rifle && view is { IsMine: true }) return;
            DamageCall(view, held.damage);
            return;
        }
        if (target.Tag == "Prop")
        {
            PropCall(target);
            if (rule != HitRule.Flame) HitReport(hit, SurfaceHit);
            return;
        }
        // Only a shooter tagged as Player hurts creatures; for anyone else the hit falls through
        // and counts as a plain surface.
        if (CreatureHits.IsCreature(target) && Tag == Tags.Player)
        {
            HitReport(hit, BodyHit);
            CreatureHits.Send(target, held.damage);
            return;
        }
        if (rule != HitRule.Flame) HitReport(hit, SurfaceHit);
    }

    private void HitReport(in RayHit hit, int type) => NetworkView?.RPC("ParticleHit", RpcTarget.All, hit.Point, hit.Normal, type);

    private void DamageCall(NetworkView? victim, float damage) =>
        victim?.RPC("TakeDamage", RpcTarget.All, damage, Network.LocalPlayer.NickName, LocalPlayerName);

    private static void PropCall(SceneObject prop)
    {
        // Only the object that was hit is searched, not its parents, and a prop that does not
        // explode gets no call.
        if (prop.GetComponent<IShootableProp>() is not { ExplodesWhenHit: true }) return;
        prop.GetComponent<NetworkView>()?.RPC("TakeDamageProp", RpcTarget.All);
    }

    /// <summary>The name of this client's own character (what "TakeDamage" and the launches carry).</summary>
    private string LocalPlayerName => (Rotfall.Game.Match.GameManager.Instance?.player ?? SceneObject).Name;

    // ---- reload -------------------------------------------------------------------------------------------

    public void TryReload()
    {
        var held = HeldWeapon;
        if (held == null || held.HAS_AMMO <= 0) return;
        // Both checks are needed: the flag drops 0.1 s before NEXT_RELOAD_EVENT, and in that gap
        // only the clock holds back another reload.
        if (GameClock.FixedTime < held.NEXT_RELOAD_EVENT || reload) return;
        reload = true;
        Runtime.Log.Debug("StartReload");
        held.NEXT_RELOAD_EVENT = GameClock.FixedTime + held.RELOAD_RATE;
        held.FPSWeapon?.SendMessage("ReloadAnimation");
        StartSequence(nameof(Delayed_ReloadFinish), held.RELOAD_RATE - 0.1f);
    }

    public IEnumerator Delayed_ReloadFinish(float time)
    {
        yield return Wait.Seconds(time);
        var held = HeldWeapon;
        // A lowered flag means the reload was cancelled during the wait, so no rounds move.
        if (reload && held != null)
        {
            // Rounds only move between reserve and clip. With a clip of 30 holding 12, need is 18:
            // a reserve of 10 gives 22 and 0, a reserve of 50 gives 30 and 32.
            var need = held.CLIP_SIZE - held.AMMO_IN_CLIP;
            if (held.HAS_AMMO < need)
            {
                held.AMMO_IN_CLIP += held.HAS_AMMO;
                held.HAS_AMMO = 0;
            }
            else
            {
                held.HAS_AMMO -= need;
                held.AMMO_IN_CLIP = held.CLIP_SIZE;
            }
            UpdateBulletText();
            if (reload) held.FPSWeapon?.SendMessage("IdleAnimation");
        }
        reload = false;
    }

    public IEnumerator Delayed_AttackFinish(float time)
    {
        yield return Wait.Seconds(time);
        attack = false;
        // After the shot that empties the clip a reload is already running, and the idle animation
        // would cut into it.
        if (!reload) HeldWeapon?.FPSWeapon?.SendMessage("IdleAnimation");
    }
}
