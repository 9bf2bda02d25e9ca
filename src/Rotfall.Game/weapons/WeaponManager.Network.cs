using System.Collections;
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Weapons;

// The network half: the owner streams whether it attacks, the held weapon's name and its camouflage; the other
// copies show that weapon and replay the firing at their own pace. Hits are never simulated on other copies.
public sealed partial class WeaponManager : IStreamObserver
{
    /// <summary>Stream values and calls naming a weapon this template does not carry (a newer or forged peer).</summary>
    public int UnknownWeaponNames { get; private set; }

    // The held weapon's name and camouflage go when they change and on the stream's refresh ticks; in
    // between a tick carries two bits.
    private readonly SentOnChange<(string Name, string? Camo)> _sentWeapon = new();

    public void OnNetworkSerialize(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            var held = HeldWeapon;
            var name = held?.Name ?? "";
            var camo = held?.GetComponent<WeaponCamo>()?.curCamo;
            bool withWeapon = _sentWeapon.Due(stream, (name, camo));
            stream.WriteBool(attack);
            stream.WriteBool(withWeapon);
            if (withWeapon)
            {
                stream.WriteString(name);
                stream.WriteString(camo);
            }
            return;
        }

        bool attacking = stream.ReadBool();
        bool weaponFollows = stream.ReadBool();
        var streamed = weaponFollows ? stream.ReadString() : null;
        var streamedCamo = weaponFollows ? stream.ReadString() : null;
        if (!stream.IsValid) return;
        network_attack = attacking;
        if (streamed == null) return;
        var found = ShowNetworkWeapon(streamed);
        found?.GetComponent<WeaponCamo>()?.Receive(streamedCamo);
    }

    /// <summary>Shows the streamed weapon (the last template entry of that name) and hides the rest. An unknown
    /// name is counted and skipped: the copy keeps showing what it showed.</summary>
    private Weapon? ShowNetworkWeapon(string name)
    {
        Weapon? found = null;
        foreach (var w in allWeapons)
            if (w != null && w.Name == name) found = w;
        if (found == null)
        {
            if (name.Length > 0 && name != network_weapon) UnknownWeaponNames++;
            network_weapon = name;
            return null;
        }
        network_weapon = name;
        foreach (var w in allWeapons)
        {
            if (w == null) continue;
            var show = w == found;
            if (w.SceneObject.ActiveSelf != show) w.SceneObject.SetActive(show);
        }
        return found;
    }

    /// <summary>Other copies replay the owner's firing from the streamed flag, paced by their own clock.</summary>
    private void AttackReplay()
    {
        if (!network_attack || network_local_attack) return;
        var pacer = current_network_weapon >= 0 && current_network_weapon < weapons.Count ? weapons[current_network_weapon] : null;
        if (pacer != null && GameClock.FixedTime < pacer.NEXT_ATTACK_EVENT) return;
        Weapon? shown = null;
        foreach (var w in allWeapons)
            if (w != null && w.Name == network_weapon) shown = w;
        if (shown == null) return;
        network_local_attack = true;
        fire_audio_source?.PlayOneShot(shown.fire_sound);
        shown.NEXT_ATTACK_EVENT = GameClock.FixedTime + shown.ATTACK_RATE;
        StartSequence(nameof(Delayed_AttackFinish_Network), shown.ATTACK_RATE - 0.05f);
    }

    public IEnumerator Delayed_AttackFinish_Network(float time)
    {
        yield return Wait.Seconds(time);
        network_local_attack = false;
    }

    // ---- remote calls ------------------------------------------------------------------------------------------

    /// <summary>A hit effect where a shot landed: blood on a body, sparks elsewhere. Only the character's owner
    /// reports its hits, and only at finite points.</summary>
    [RemoteCall]
    public void ParticleHit(Vector3 pos, Vector3 normal, int type, NetworkMessageInfo info)
    {
        var guard = RemoteCallGuard.Current;
        if (!guard.FromViewOwner("ParticleHit", info, NetworkView)) return;
        if (!VectorUtil.IsFinite(pos) || !VectorUtil.IsFinite(normal))
        {
            guard.Refuse("ParticleHit", info, "a position or normal is not finite");
            return;
        }
        var template = type != SurfaceHit ? blood_particle : hit_particle;
        if (template == null) return;
        var forward = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : VectorUtil.Up;
        template.Instantiate(pos, RotationUtil.LookRotation(forward, VectorUtil.Up));
        HitEffects++;
    }

    /// <summary>Hit effects spawned on this copy (tests and the status file read it).</summary>
    public int HitEffects { get; private set; }

    /// <summary>A rocket from the sender's launcher. Whoever the arguments name, the rocket carries the stamped
    /// sender and his live character into its explosion.</summary>
    [RemoteCall]
    public void RPGShoot(Vector3 position, Vector3 rotation, string playerID, string fromPlayer, NetworkMessageInfo info) =>
        RemoteLaunch("RPGShoot", TemplateNames.Rocket, position, rotation, info);

    [RemoteCall]
    public void GrenadeLauncherShoot(Vector3 position, Vector3 rotation, string playerID, string fromPlayer, NetworkMessageInfo info) =>
        RemoteLaunch("GrenadeLauncherShoot", TemplateNames.GrenadeLauncherAmmo, position, rotation, info);

    /// <summary>A hand grenade; only the two grenade names are taken.</summary>
    [RemoteCall]
    public void GrenadeThrow(Vector3 position, Vector3 rotation, string playerID, string fromPlayer, string curWeapon, NetworkMessageInfo info)
    {
        var template = GrenadeTemplate(curWeapon);
        if (template == null)
        {
            UnknownWeaponNames++;
            RemoteCallGuard.Current.Refuse("GrenadeThrow", info, "not a grenade: " + Describe(curWeapon));
            return;
        }
        RemoteLaunch("GrenadeThrow", template, position, rotation, info);
    }

    private void RemoteLaunch(string call, string template, Vector3 position, Vector3 rotation, NetworkMessageInfo info)
    {
        var guard = RemoteCallGuard.Current;
        if (!guard.FromViewOwner(call, info, NetworkView)) return;
        if (!VectorUtil.IsFinite(position) || !VectorUtil.IsFinite(rotation))
        {
            guard.Refuse(call, info, "a position or rotation is not finite");
            return;
        }
        var shooter = RemoteCallGuard.LiveCharacterOf(info.Sender);
        if (shooter == null || info.Sender == null)
        {
            guard.Refuse(call, info, "the sender has no live character");
            return;
        }
        SpawnProjectile(template, position, rotation, info.Sender.NickName, shooter.Name, shooter.Transform);
    }

    public static string? GrenadeTemplate(string? weapon) => weapon switch
    {
        WeaponNames.FreezeGrenade => TemplateNames.FreezeGrenade,
        WeaponNames.FireGrenade => TemplateNames.FireGrenade,
        _ => null,
    };

    private static string Describe(string? name) => name == null ? "(none)" : "'" + (name.Length > 40 ? name[..40] + "…" : name) + "'";
}
