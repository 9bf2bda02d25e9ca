/*
 * Plays a match with two clients and checks that a camouflage stored by one is seen by the other.
 * Ann stores a pick for her AK47, spawns again and chooses the rifle; the test then steps the
 * network until Bob's copy of it is painted. Code that touches a client's objects runs through
 * that client's Do, and the rig is stepped between those calls.
 */
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Game.Tests.MultiClient;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using static Rotfall.Game.Tests.Weapons.FightRig;

namespace Rotfall.Game.Tests.Weapons.Models;

public class CamouflageMultiClientTests
{
    /// <summary>
    /// Includes inactive renderers, so weapons that are not in hand are read too. A renderer
    /// without a material counts as "(none)" instead of throwing.
    /// </summary>
    private static string[] Surfaces(SceneObject root) =>
        root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.SharedMaterial?.Name ?? "(none)").Distinct().ToArray();

    [Fact]
    public void The_owners_pick_paints_his_gun_in_his_view_and_his_rifle_in_everybody_elses_hands()
    {
        using var rig = new MatchRig();
        var cs = rig.Start("C1", "Ann", "Bob");
        var (ann, bob) = (cs[0], cs[1]);
        rig.Net.StepUntil(() => cs.All(c => MatchRig.Characters(c).Length == 2), "both see two characters");
        // The pick is stored before the spawn, so the new character finds it when it comes up.
        ann.Do(() =>
        {
            Preferences.SetString(PreferenceKeys.CurCamoPrefix + WeaponNames.AK47, "Tiger");
            GameManager.Instance!.FirstTimeSpawnPlayer();
        });
        rig.Net.StepUntil(() => cs.All(c => MatchRig.Characters(c).Length == 2), "Ann is back");
        rig.Net.Step(10);
        Choose(ann, WeaponNames.AK47);

        // Waits for the list to be exactly Tiger, which holds only once every part of Bob's copy
        // is painted.
        rig.Net.StepUntil(() => bob.Do(() => Surfaces(WeaponsOf(bob, ann).allWeapons.Single(w => w.Name == WeaponNames.AK47).SceneObject))
            .SequenceEqual(new[] { "Tiger" }), "Bob sees Ann's AK47 in Tiger");
        ann.Do(() =>
        {
            var rifle = Own(ann).GetComponent<WeaponManager>()!.allWeapons.Single(w => w.Name == WeaponNames.AK47);
            Assert.Equal(new[] { "Tiger" }, Surfaces(rifle.SceneObject));
            Assert.Equal(new[] { "Tiger" }, Surfaces(rifle.FPSWeapon!.Transform.Find("Hands/Gun")!.SceneObject));
            // The arms hang beside the gun under Hands, so painting the whole view would wrongly
            // colour them.
            Assert.DoesNotContain("Tiger", Surfaces(rifle.FPSWeapon.Transform.Find("Hands/RightArm")!.SceneObject));
        });
        // Her other weapons keep their own finish.
        Assert.DoesNotContain("Tiger", bob.Do(() => Surfaces(WeaponsOf(bob, ann).allWeapons.Single(w => w.Name == WeaponNames.Glock).SceneObject)));
        Assert.Equal(0, bob.Runtime.ExceptionCount);
        Assert.Equal(0, ann.Runtime.ExceptionCount);
    }
}
