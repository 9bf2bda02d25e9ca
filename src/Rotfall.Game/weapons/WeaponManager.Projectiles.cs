using System.Collections;
using System.Numerics;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Weapons;

// Launchers and hand grenades: the shooter spawns his projectile at once and tells the others, who spawn their
// own copies; every copy explodes by itself and only hurts the characters its client owns.
public sealed partial class WeaponManager
{
    public const float GrenadeReleaseSeconds = 0.6f;
    public const float GrenadeRecoverSeconds = 0.9f;

    /// <summary>Projectiles this copy has spawned (own and replayed).</summary>
    public int ProjectilesSpawned { get; private set; }

    /// <summary>Spawns a rocket here (the shooter's own copy).</summary>
    public void RPGShoot(Vector3 position, Vector3 rotation, string playerID, string fromPlayer) =>
        SpawnProjectile(TemplateNames.Rocket, position, rotation, playerID, fromPlayer, Transform);

    public void GrenadeLauncherShoot(Vector3 position, Vector3 rotation, string playerID, string fromPlayer) =>
        SpawnProjectile(TemplateNames.GrenadeLauncherAmmo, position, rotation, playerID, fromPlayer, Transform);

    public void GrenadeThrow(Vector3 position, Vector3 rotation, string playerID, string fromPlayer, string curWeapon)
    {
        var template = GrenadeTemplate(curWeapon);
        if (template != null) SpawnProjectile(template, position, rotation, playerID, fromPlayer, Transform);
    }

    private void Launch(Transform? muzzle, string template)
    {
        var camera = AimCamera;
        var rotation = RotationUtil.ToEuler(camera != null ? camera.Transform.Rotation : Transform.Rotation);
        var position = muzzle != null ? muzzle.Position : AimRay(0f).Origin + AimRay(0f).Direction * 0.8f;
        var nick = Network.LocalPlayer.NickName;
        var name = LocalPlayerName;
        var call = template == TemplateNames.Rocket ? "RPGShoot" : "GrenadeLauncherShoot";
        SpawnProjectile(template, position, rotation, nick, name, Transform);
        NetworkView?.RPC(call, RpcTarget.Others, position, rotation, nick, name);
    }

    /// <summary>Loads a projectile template by name; a missing template is logged, never a crash.</summary>
    private void SpawnProjectile(string template, Vector3 position, Vector3 rotation, string playerID, string fromPlayer, Transform? shooter)
    {
        var t = Templates.Load(template);
        if (t == null)
        {
            Runtime.Log.Warning($"no projectile template '{template}'");
            return;
        }
        var obj = t.Instantiate(position, RotationUtil.Euler(rotation), null, o =>
        {
            var rocket = o.GetComponent<Rocket>() ?? o.AddComponent(new Rocket());
            rocket.from_player_id = playerID ?? "";
            rocket.fromPlayer = fromPlayer ?? "";
            rocket.shooter = shooter;
            rocket.ownShot = IsMine;
        });
        if (obj != null) ProjectilesSpawned++;
    }

    // ---- hand grenades -----------------------------------------------------------------------------------

    /// <summary>Starts a throw with the held grenade (one at a time, none with an empty clip).</summary>
    public void Grenade()
    {
        if (animator != null && animator.GetCurrentStateName(5) == "Throw") return;
        var held = HeldWeapon;
        if (held == null || held.AMMO_IN_CLIP <= 0 || (animator != null ? animator.GetBool("throw") : _throwing)) return;
        fire_audio_source?.PlayOneShot(held.fire_sound);
        held.FPSWeapon?.SendMessage("FireAnimation");
        animator?.SetBool("throw", true);
        _throwing = true;
        StartSequence(GrenadeThrowSequence(held));
    }

    private bool _throwing;

    /// <summary>The throw of <paramref name="held"/>: the grenade taken at the press is the one thrown and counted,
    /// even if the player switches weapons before it leaves the hand.</summary>
    private IEnumerator GrenadeThrowSequence(Weapon held)
    {
        yield return Wait.Seconds(GrenadeReleaseSeconds);
        if (held == null) yield break;
        var rotation = RotationUtil.ToEuler(Transform.Rotation);
        var camera = AimCamera;
        if (camera != null) rotation = RotationUtil.ToEuler(camera.Transform.Rotation);
        var position = grenade_point != null ? grenade_point.Position : Transform.Position + VectorUtil.Up * 1.5f + Transform.Forward * 0.5f;
        var curWeapon = held.Name;
        var nick = Network.LocalPlayer.NickName;
        var name = LocalPlayerName;
        GrenadeThrow(position, rotation, nick, name, curWeapon);
        NetworkView?.RPC("GrenadeThrow", RpcTarget.Others, position, rotation, nick, name, curWeapon);

        yield return Wait.Seconds(GrenadeRecoverSeconds);
        animator?.SetBool("throw", false);
        _throwing = false;
        held.AMMO_IN_CLIP = Math.Max(0, held.AMMO_IN_CLIP - 1);
        UpdateBulletText();
        if (held.AMMO_IN_CLIP > 0) yield break;

        // Used up: the grenade's button goes, and the freeze button takes the fire button's place if it remains.
        var gui = Gui;
        var freezeButton = gui?.FreezeGrenadeButton ?? FindObject.Find(gui?.SceneObject, HudGrenadeButtons.Freeze);
        var fireButton = gui?.FireGrenadeButton ?? FindObject.Find(gui?.SceneObject, HudGrenadeButtons.Fire);
        if (held.Name.ToLowerInvariant().Contains("freeze", StringComparison.Ordinal)) freezeButton?.SetActive(false);
        else
        {
            fireButton?.SetActive(false);
            var from = fireButton?.GetComponent<RectLayout>();
            var to = freezeButton?.GetComponent<RectLayout>();
            if (from != null && to != null)
            {
                to.AnchorMin = from.AnchorMin;
                to.AnchorMax = from.AnchorMax;
                to.Pivot = from.Pivot;
                to.AnchoredPosition = from.AnchoredPosition;
            }
        }
        if (HeldWeapon == held) gui?.SelectWeapon("Primary");
    }
}
