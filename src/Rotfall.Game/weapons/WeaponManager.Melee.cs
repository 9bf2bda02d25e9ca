using System.Collections;
using System.Numerics;
using Rotfall.Game.Level;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Physics = Rotfall.Platform.Physics.Physics;

namespace Rotfall.Game.Weapons;

// The knife stab and the zombie bite: close attacks without ammunition, decided on the attacker's own copy and
// delivered with "TakeDamage". They share one cool-down stamp.
public sealed partial class WeaponManager
{
    public const float BiteDamage = 100f;
    public const float BiteCooldown = 2.6f;

    /// <summary>The reach a bite looks in: the reach sphere on the body root (a default ball in front when missing).</summary>
    public SphereCollider? bite_reach;

    /// <summary>The presence zone on that sphere (humans only); when present the bite takes its victim from it.</summary>
    public IsInsideObject? bite_zone;

    private readonly List<Collider> _overlaps = new();

    /// <summary>Knife stabs and bites that reached a target (tests read it).</summary>
    public int MeleeHits { get; private set; }

    /// <summary>The last stab's sound: true for the hit sound, false for the miss sound (it follows the third ray).</summary>
    public bool LastStabHit { get; private set; }

    /// <summary>
    /// A zombie the HUD holds in place (the fifteen seconds after the draw) cannot bite or claw either: it stands
    /// at a spawn point among the humans, who are meant to get that head start.
    /// </summary>
    public bool HeldZombie => Tag == Tags.ZombiePlayer && player_controller is { held: true };

    public void MeleeAttack(string target)
    {
        if (HeldZombie) return;
        var held = HeldWeapon;
        if (held == null || held.type != WeaponType.Knife) return;
        if (GameClock.Time < timeStamp) return;

        held.FPSWeapon?.SendMessage("FireAnimation");
        animator?.SetBool("knife_Attack", true);
        var third = false;
        for (var i = 0; i < 3; i++)
        {
            var hit = StabRay(held, target);
            if (i == 2) third = hit;
        }
        timeStamp = GameClock.Time + held.ATTACK_RATE;
        LastStabHit = third;
        held.FPSWeapon?.SendMessage(third ? "KnifeHitSound" : "KnifeMissSound");
        fire_audio_source?.PlayOneShot(held.fire_sound);
        StartSequence(MeleeAttackCooldown());
    }

    private bool StabRay(Weapon held, string target)
    {
        if (!CastAim(held.random, KnifeRange, out var hit)) return false;
        var obj = hit.SceneObject;
        if (obj.Tag == target)
        {
            HitReport(hit, BodyHit);
            DamageCall(obj.GetComponent<NetworkView>() ?? obj.GetComponentInParent<NetworkView>(), held.damage);
            MeleeHits++;
            return true;
        }
        if (CreatureHits.IsCreature(obj) && Tag == Tags.Player)
        {
            HitReport(hit, BodyHit);
            CreatureHits.Send(obj, held.damage);
            MeleeHits++;
            return true;
        }
        if (obj.Tag == "Prop")
        {
            PropCall(obj);
            HitReport(hit, SurfaceHit);
        }
        return false;
    }

    public IEnumerator MeleeAttackCooldown()
    {
        var held = HeldWeapon;
        var rate = held?.ATTACK_RATE ?? 0f;
        knife_model?.SetActive(false);
        animator?.SetBool("knife_Attack", true);
        if (rate - 1.2f > 0f) yield return Wait.Seconds(rate - 1.2f);
        knife_model?.SetActive(true);
        if (!Tag.Contains("Zombie", StringComparison.Ordinal)) yield return Wait.Seconds(0.9f);
        animator?.SetBool("knife_Attack", false);
    }

    /// <summary>The bite: 100 damage to the human in reach; it animates and cools down even when nobody is there.</summary>
    public void ZombieAttack()
    {
        if (!IsMine || GameClock.Time < timeStamp || HeldZombie) return;
        animator?.SetBool("zombie_Attack", true);
        var victim = HumanInReach();
        if (victim != null)
        {
            DamageCall(victim.GetComponent<NetworkView>(), BiteDamage);
            MeleeHits++;
        }
        timeStamp = GameClock.Time + BiteCooldown;
        StartSequence(ZombieAttackCooldown());
    }

    public IEnumerator ZombieAttackCooldown()
    {
        yield return Wait.Seconds(2.5f);
        animator?.SetBool("zombie_Attack", false);
    }

    /// <summary>The human in reach right now (nearest first), never a zombie: one of the reach zone's occupants,
    /// or without a zone one whose hit capsule overlaps the reach sphere.</summary>
    public SceneObject? HumanInReach()
    {
        if (bite_zone != null && bite_zone.IsActiveAndEnabled)
            return bite_zone.InsideObject ? NearestHuman(bite_zone.Occupants) : null;

        Vector3 centre;
        float radius;
        if (bite_reach != null)
        {
            var scale = bite_reach.Transform.LossyScale;
            centre = bite_reach.Transform.TransformPoint(bite_reach.Center);
            radius = bite_reach.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        }
        else
        {
            centre = Transform.Position + VectorUtil.Up + Transform.Forward * 0.15f;
            radius = 0.55f;
        }
        Physics.OverlapSphere(centre, radius, _overlaps, Physics.AllLayers, TriggerQuery.Ignore);
        _reachable.Clear();
        foreach (var c in _overlaps)
        {
            if (c is CapsuleCollider) _reachable.Add(c.SceneObject);
            else if (c.AttachedRigidBody?.SceneObject is { Tag: Tags.Player } v && v.GetComponent<IDamageableVehicle>() is { IsOccupied: true }
                     && !_reachable.Contains(v))
                _reachable.Add(v);
        }
        return NearestHuman(_reachable);
    }

    private readonly List<SceneObject> _reachable = new();

    private SceneObject? NearestHuman(IReadOnlyList<SceneObject> candidates)
    {
        SceneObject? best = null;
        var bestDistance = float.MaxValue;
        foreach (var obj in candidates)
        {
            if (obj == null || obj == SceneObject) continue;
            // An occupied vehicle is bitten like the human inside it.
            var vehicle = obj.Tag == Tags.Player && obj.GetComponent<IDamageableVehicle>() is { IsOccupied: true };
            if (!vehicle)
            {
                if (obj.Tag != Tags.Player || obj.Name.Contains("Zombie", StringComparison.Ordinal)) continue;
                if (obj.GetComponent<PlayerManager>() == null) continue;
            }
            var d = Vector3.DistanceSquared(obj.Transform.Position, Transform.Position);
            if (d < bestDistance)
            {
                best = obj;
                bestDistance = d;
            }
        }
        return best;
    }
}
