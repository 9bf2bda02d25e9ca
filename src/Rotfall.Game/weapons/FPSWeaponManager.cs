using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Weapons;

/// <summary>
/// Spawns the muzzle flash and bullet case of the held weapon's first-person view and mirrors every flash onto
/// the other clients, where it shows at that player's third-person weapon.
/// </summary>
public sealed class FPSWeaponManager : NetworkBehaviour
{
    public Template? muzzleFlashParticles;
    public Template? bulletCaseParticles;

    /// <summary>Flashes shown on this copy for the owner's shots (tests read it).</summary>
    public int ThirdPersonFlashes { get; private set; }

    /// <summary>The first-person effects of one shot: a flash (told to the others) and a case.</summary>
    public void ShotEffects(Weapon held)
    {
        var view = held.FPSWeapon;
        SpawnMuzzleFlashParticle(PointOf(view, WeaponNames.MuzzleFlashPoint, 0.6f), held.Name);
        SpawnBulletCaseParticle(PointOf(view, WeaponNames.BulletCasePoint, 0.3f));
    }

    public void SpawnMuzzleFlashParticle(Vector3 pos, string weapon)
    {
        muzzleFlashParticles?.Instantiate(pos, CameraRotation(), Transform);
        NetworkView?.RPC("ThirdPersonMuzzleFlash", RpcTarget.Others, weapon);
    }

    public void SpawnBulletCaseParticle(Vector3 pos) => bulletCaseParticles?.Instantiate(pos, CameraRotation(), Transform);

    /// <summary>The owner's flash on this copy, at the named weapon's "MuzzleFlash" point. Only the character's
    /// owner sends it, and only with a weapon this template carries.</summary>
    [RemoteCall]
    public void ThirdPersonMuzzleFlash(string w, NetworkMessageInfo info)
    {
        var guard = RemoteCallGuard.Current;
        if (!guard.FromViewOwner("ThirdPersonMuzzleFlash", info, NetworkView) || IsMine) return;
        Weapon? weapon = null;
        var manager = GetComponent<WeaponManager>();
        if (manager != null)
            foreach (var entry in manager.allWeapons)
                if (entry != null && entry.Name == w) weapon = entry;
        if (weapon == null)
        {
            guard.Refuse("ThirdPersonMuzzleFlash", info, "not a weapon of this character");
            return;
        }
        muzzleFlashParticles?.Instantiate(PointOf(weapon.SceneObject, WeaponNames.MuzzleFlashPoint, 0.4f), CameraRotation(), weapon.Transform);
        ThirdPersonFlashes++;
    }

    /// <summary>The named point of a model; when the model has none, a point just in front of it.</summary>
    private Vector3 PointOf(SceneObject? model, string point, float ahead)
    {
        var p = FindObject.Find(model, point);
        if (p != null) return p.Transform.Position;
        if (model != null) return model.Transform.Position + model.Transform.Forward * ahead;
        var camera = Camera.Main;
        return camera != null ? camera.Transform.Position + camera.Transform.Forward * ahead : Transform.Position;
    }

    private Quaternion CameraRotation() => Camera.Main?.Transform.Rotation ?? Transform.Rotation;
}
