/*
 * Sets up fights between clients and reads their outcome. Changes are made inside the acting
 * client's Do; MakeZombie and Place then step the network until the result shows, while ShootAt
 * and Choose return at once and leave the waiting to the test. Where a viewer and an owner are
 * asked for, the result is the owner's character as the viewer's client has it; giving the same
 * client twice reads the character at home. Make a zombie before placing him, since MakeZombie
 * spawns him again.
 */
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Tests.MultiClient;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.Weapons;

/// <summary>Helpers for fights between real clients of a relay on loopback (see <see cref="MatchRig"/>).</summary>
public static class FightRig
{
    public static SceneObject Own(NetTestClient c) => c.Do(() => GameManager.Instance!.player!);

    /// <summary>Makes the client's player a zombie and spawns him again.</summary>
    public static void MakeZombie(MatchRig rig, NetTestClient c)
    {
        c.Do(() =>
        {
            // The flag has to be set before the spawn, so that the character that comes up is
            // already a zombie; the wait below goes by its tag.
            GameManager.SetIsZombie(true, Network.LocalPlayer);
            GameManager.Instance!.FirstTimeSpawnPlayer();
        });
        rig.Net.StepUntil(() => c.Do(() => GameManager.Instance!.player?.Tag == Rotfall.Game.Shared.Tags.ZombiePlayer), $"{c} is a zombie");
    }

    /// <summary>Moves the client's own character and waits until every other client shows it there.</summary>
    public static void Place(MatchRig rig, NetTestClient c, Vector3 feet, float yaw = 0f)
    {
        c.Do(() =>
        {
            var p = GameManager.Instance!.player!;
            p.Transform.Position = feet;
            p.Transform.Rotation = RotationUtil.Euler(0, yaw, 0);
        });
        foreach (var viewer in rig.Net.Clients)
        {
            // The client's own character was moved directly, so only the other clients have to
            // catch up.
            if (viewer == c) continue;
            // A missing copy counts as not there yet. Only the position is awaited, to within 5
            // cm, and not the yaw.
            rig.Net.StepUntil(() => MatchRig.CharacterOf(viewer, c) is { } copy && Vector3.Distance(copy.Transform.Position, feet) < 0.05f,
                $"{viewer} sees {c} at {feet}");
        }
    }

    /// <summary>Points the shooter's camera at the target's copy on his client and fires the held weapon once.</summary>
    public static void ShootAt(NetTestClient shooter, NetTestClient target, float height = 1.2f)
    {
        var copy = MatchRig.CharacterOf(shooter, target)!;
        shooter.Do(() =>
        {
            var me = GameManager.Instance!.player!;
            var camera = me.GetComponent<PlayerManager>()!.look_camera!;
            // The aim runs from the camera, not from the shooter's feet, to a point the given
            // height above the target's feet as the shooter's client shows them.
            var aim = copy.Transform.Position + new Vector3(0, height, 0) - camera.Position;
            camera.Rotation = RotationUtil.LookRotation(Vector3.Normalize(aim));
            var weapons = me.GetComponent<WeaponManager>()!;
            // With the weapon's random at 0 and aiming on, the shot follows the camera, so a
            // test's outcome does not hang on chance.
            weapons.HeldWeapon!.random = 0f;
            weapons.player_controller!.aiming = true;
            weapons.TryAttack();
        });
    }

    public static float Hp(NetTestClient viewer, NetTestClient owner) =>
        viewer.Do(() => MatchRig.CharacterOf(viewer, owner)!.GetComponent<PlayerManager>()!.current_hp);

    public static WeaponManager WeaponsOf(NetTestClient viewer, NetTestClient owner) =>
        MatchRig.CharacterOf(viewer, owner)!.GetComponent<WeaponManager>()!;

    public static void Choose(NetTestClient c, string primary)
    {
        c.Do(() =>
        {
            var gui = GuiManager.Instance!;
            // The choice is recorded as the primary first and then added to the inventory, the
            // same order the early-pick test uses.
            gui.SetPrimary(primary);
            gui.AddWeapon(primary);
        });
    }
}
