using System.Globalization;
using Rotfall.Game.Player;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;
using Physics = Rotfall.Platform.Physics.Physics;

namespace Rotfall.Game.Match;

// Health, damage and death. Only the owner's copy loses health and dies; the others only show the hit.
public sealed partial class PlayerManager
{
    /// <summary>Highest damage one call may do; anything above is cut to it.</summary>
    public const float MaxDamage = 1000f;

    /// <summary>Attacker id of the creatures; with an empty id (a death the game mode forces) the master's only.</summary>
    public const string CreatureAttacker = "Zombie";

    public const float RemoveDistance = 10f;

    /// <summary>A direct hit from this client's own code (explosions, vehicles, the game mode).</summary>
    public void TakeDamage(float damage, string fromPlayerId, string fromPlayer)
    {
        if (!float.IsFinite(damage)) return;
        ApplyDamage(Math.Clamp(damage, 0f, MaxDamage), fromPlayerId ?? "", fromPlayer,
            fromPlayer != null && fromPlayer.Contains("Zombie", StringComparison.Ordinal));
    }

    /// <summary>
    /// A hit from the network. The attacker is the stamped sender, and he must name himself; whether the hit
    /// comes from a zombie is read from his live character, not from the name he sends. Creature attacks and
    /// forced deaths (attacker "Zombie" or empty) are taken only from the master client or from this client.
    /// </summary>
    [RemoteCall]
    public void TakeDamage(float damage, string fromPlayerId, string fromPlayer, NetworkMessageInfo info)
    {
        var guard = RemoteCallGuard.Current;
        if (!float.IsFinite(damage)) { guard.Refuse("TakeDamage", info, "damage is not a finite number"); return; }
        damage = Math.Clamp(damage, 0f, MaxDamage);
        var sender = info.Sender;
        if (sender == null) { guard.Refuse("TakeDamage", info, "no sender"); return; }

        fromPlayerId ??= "";
        if (fromPlayerId.Length == 0 || fromPlayerId == CreatureAttacker)
        {
            if (!RemoteCallGuard.IsLocal(info) && !RemoteCallGuard.IsMaster(sender))
            {
                guard.Refuse("TakeDamage", info, "creature or forced damage from a client that is not the master");
                return;
            }
            ApplyDamage(damage, fromPlayerId, fromPlayer, fromPlayer != null && fromPlayer.Contains("Zombie", StringComparison.Ordinal));
            return;
        }

        if (fromPlayerId != sender.NickName) { guard.Refuse("TakeDamage", info, "the attacker named is not the sender"); return; }
        var attacker = RemoteCallGuard.LiveCharacterOf(sender);
        if (attacker == null) { guard.Refuse("TakeDamage", info, "the sender has no live character"); return; }
        ApplyDamage(damage, sender.NickName, attacker.Name, attacker.Tag == Tags.ZombiePlayer);
    }

    /// <summary>The damage rules once the source is known: nobody hurts himself, humans hurt only zombies.</summary>
    private void ApplyDamage(float damage, string attackerId, string? source, bool zombieSource)
    {
        if (attackerId == Network.LocalPlayer.NickName) return;
        var localCharacter = (game_manager ?? GameManager.Instance)?.player;
        if (!zombieSource && (localCharacter == null || localCharacter.Tag != Tags.ZombiePlayer)) return;

        if (IsMine)
        {
            current_hp -= damage;
            ShowHp();
            if (current_hp <= 0f && !death) Die(attackerId);
            else if (localCharacter != null && localCharacter.Tag == Tags.ZombiePlayer) Stagger(attackerId, source);
        }
        animator?.SetTrigger("Damaged");
    }

    private void Die(string attackerId)
    {
        if (dontsendkillmessage) dontsendkillmessage = false;
        else ScoreManager.Instance?.NetworkView?.RPC("KillMessage", RpcTarget.All, attackerId, Network.LocalPlayer.NickName);
        Death();
        NetworkView?.RPC("Death", RpcTarget.Others);

        var gm = game_manager ?? GameManager.Instance;
        var wasHuman = true;
        if (!SceneObject.Name.Contains("Player", StringComparison.Ordinal) || SceneObject.Name.Contains("Zombie", StringComparison.Ordinal))
        {
            gm?.reklama?.ShowInterstitialTimer();
            wasHuman = false;
        }
        gm?.Respawn(0f, wasHuman);
    }

    /// <summary>A zombie that survives a hit is slowed and pushed away from whoever shot it.</summary>
    private void Stagger(string attackerId, string? source)
    {
        var motor = GetComponent<FirstPersonController>();
        if (motor == null) return;
        motor.SlowPlayers(5f);
        SceneObject? shooter = null;
        foreach (var o in SceneObject.FindAllWithTag(Tags.Player))
            if (o.GetComponent<NetworkView>()?.Owner?.NickName == attackerId) shooter = o;
        if (source == null) return;
        motor.playerShotBy = shooter;
        motor.knockback = true;
    }

    /// <summary>The death on this copy: the owner's from a fatal hit, the others' from "Death".</summary>
    public void Death()
    {
        // The weapons (a later layer) end a running attack on every copy.
        SendMessage("OnPlayerDeath");
        if (audio_source != null && death_audio != null && Tag.Contains("Zombie", StringComparison.Ordinal))
            audio_source.PlayOneShot(death_audio);
        Tag = "Untagged";
        if (!IsMine) return;
        death = true;
        animator?.SetBool("death", true);
        PlayerProperties.AddDeaths(Network.LocalPlayer, 1);
    }

    /// <summary>"Death" is taken only from the owner of this character.</summary>
    [RemoteCall]
    public void Death(NetworkMessageInfo info)
    {
        if (RemoteCallGuard.Current.FromViewOwner("Death", info, NetworkView)) Death();
    }

    public void AddHp(float count)
    {
        if (!float.IsFinite(count)) return;
        current_hp = Math.Clamp(current_hp + count, 0f, MaxHp);
        ShowHp();
    }

    public void DontSendKillMessage() => dontsendkillmessage = true;

    /// <summary>Removes the prop in view, up to 10 m away: the owner destroys it, anyone else asks the owner.</summary>
    public void RemoveObject()
    {
        if (look_camera == null) return;
        if (!Physics.Raycast(look_camera.Position, look_camera.Forward, out var hit, RemoveDistance)) return;
        var target = hit.Transform?.SceneObject;
        if (target == null || target.Tag != "Prop") return;
        // A held prop, an occupied or a level vehicle stays.
        if (target.GetComponent<IRemovable>() is { CanBeRemoved: false }) return;
        var view = target.GetComponent<NetworkView>();
        if (view == null) return;
        if (view.IsMine) Network.Destroy(target);
        else view.RPC("Remove", RpcTarget.Others);
    }

    private void ShowHp()
    {
        if (!IsMine) return;
        var text = GuiManager.Instance?.hp_text;
        if (text != null) text.Value = ((int)current_hp).ToString(CultureInfo.InvariantCulture);
    }
}
