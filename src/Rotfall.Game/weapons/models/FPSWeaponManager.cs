using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Rendering;
using Rotfall.Protocol;

namespace Rotfall.Game.Weapons.Models;

/// <summary>
/// Spawns the first-person muzzle flashes and spent cases of the player it sits on, and mirrors each flash onto
/// the other clients, where it shows at that weapon's third-person "MuzzleFlash" point.
/// </summary>
public sealed class FPSWeaponManager : Component
{
    public const string ThirdPersonMuzzleFlashCall = "ThirdPersonMuzzleFlash";

    public Template? muzzleFlashParticles;
    public Template? bulletCaseParticles;

    /// <summary>Holder of the third-person weapon objects (named after their weapons), in the right hand.</summary>
    public Transform? thirdPersonWeapons;

    /// <summary>Flashes spawned for other players' weapons on this client (for the status and tests).</summary>
    public int RemoteFlashes { get; private set; }

    public void SpawnMuzzleFlashParticle(Vector3 pos) => SpawnMuzzleFlashParticle(pos, null);

    /// <summary>The flash on the shooter's screen, then the same flash on the others' copies of his weapon.</summary>
    public void SpawnMuzzleFlashParticle(Vector3 pos, string? weapon)
    {
        muzzleFlashParticles?.Instantiate(pos, CameraRotation(), Transform);
        if (weapon == null) return;
        var view = GetComponent<NetworkView>();
        if (view != null && Network.InRoom) view.RPC(ThirdPersonMuzzleFlashCall, RpcTarget.Others, weapon);
    }

    public void SpawnBulletCaseParticle(Vector3 pos) => bulletCaseParticles?.Instantiate(pos, CameraRotation(), Transform);

    /// <summary>Only the player's own client may flash his weapon, and only a weapon his character carries.</summary>
    [RemoteCall]
    public void ThirdPersonMuzzleFlash(string w, NetworkMessageInfo info)
    {
        var view = GetComponent<NetworkView>();
        if (view == null || view.IsMine) return;
        var guard = RemoteCallGuard.Current;
        if (!guard.FromViewOwner(ThirdPersonMuzzleFlashCall, info, view)) return;
        var weapon = ThirdPersonWeapon(w);
        if (weapon == null)
        {
            guard.Refuse(ThirdPersonMuzzleFlashCall, info, "no weapon named " + Quoted(w));
            return;
        }
        var point = Shared.FindObject.Find(weapon, FPSWeapon.MuzzleFlashPoint) ?? weapon;
        muzzleFlashParticles?.Instantiate(point.Transform.Position, CameraRotation(), weapon.Transform);
        RemoteFlashes++;
    }

    /// <summary>The last third-person weapon object named <paramref name="name"/> (null for a name it does not carry).</summary>
    public SceneObject? ThirdPersonWeapon(string? name)
    {
        if (string.IsNullOrEmpty(name) || thirdPersonWeapons == null) return null;
        SceneObject? found = null;
        for (var i = 0; i < thirdPersonWeapons.ChildCount; i++)
        {
            var child = thirdPersonWeapons.GetChild(i).SceneObject;
            if (child.Name == name) found = child;
        }
        return found;
    }

    private static Quaternion CameraRotation() => Camera.Main?.Transform.Rotation ?? Quaternion.Identity;

    private static string Quoted(string? s) => s == null ? "(null)" : "'" + (s.Length > 40 ? s[..40] + "…" : s) + "'";
}
