/*
 * Builds whole characters from their templates and checks the weapons they carry. Character
 * registers sounds, character templates and weapon content in a new runtime, then builds a human
 * or a zombie boss and returns it with that runtime. Each test owns the runtime it gets and
 * disposes it once the hierarchy has been inspected. No step is run, so the checks cover the
 * character as it is built.
 */
using Rotfall.Game.Content.Audio;
using Rotfall.Game.Content.Characters;
using Rotfall.Game.Content.Weapons;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;
using Rotfall.Game.Weapons.Models;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Weapons.Models;

/// <summary>The armoury as a character template carries it: models in the hand, views under the camera, camo painters.</summary>
public class CharacterArmoryTests
{
    /// <summary>
    /// The flag picks look and tag together, so a zombie never gets a human's tag. Content is
    /// registered before the build, and the caller must dispose the returned runtime.
    /// </summary>
    private static (EnteredRuntime, SceneObject) Character(bool zombie)
    {
        var rt = TestRuntimes.CreateEntered();
        SoundRecipes.Register(rt.Runtime);
        CharacterTemplates.Register(rt.Runtime);
        WeaponContent.Register(rt.Runtime);
        var o = CharacterTemplates.BuildCharacter(zombie ? CharacterLooks.ZombieBoss : CharacterLooks.Human1,
            zombie ? Tags.ZombiePlayer : Tags.Player);
        return (rt, o);
    }

    [Fact]
    public void A_human_carries_every_weapon_as_the_armourys_model_with_a_first_person_view_and_a_painter()
    {
        var (rt, human) = Character(zombie: false);
        using (rt)
        {
            var manager = human.GetComponent<WeaponManager>()!;
            Assert.Equal(WeaponNames.HumanWeapons.Length, manager.allWeapons.Count);
            foreach (var weapon in manager.allWeapons)
            {
                Assert.NotNull(FindObject.Find(weapon.SceneObject, weapon.Name + " Model"));
                Assert.NotNull(FindObject.Find(weapon.SceneObject, WeaponNames.MuzzleFlashPoint));
                Assert.NotNull(weapon.GetComponent<ApplyCamoInGame>());
                var view = weapon.FPSWeapon!.GetComponent<FPSWeapon>();
                Assert.NotNull(view);
                // The view must carry the same name as its weapon, which ties the two halves
                // together.
                Assert.Equal(weapon.Name, view!.Name);
                Assert.NotNull(FindObject.Find(weapon.FPSWeapon, "RightArm"));
            }
            // Each view brings its own arms; the plain ones would show through.
            var arms = human.GetComponent<PlayerNetworkManager>()!.fpsArms!;
            // Checks ActiveSelf, so each plain arm has to be switched off itself, whatever state
            // its parent is in.
            Assert.False(arms.Transform.Find("LeftArm")!.SceneObject.ActiveSelf);
            Assert.False(arms.Transform.Find("RightArm")!.SceneObject.ActiveSelf);
            // The sleeves match the character's shirt.
            var sleeve = FindObject.Find(manager.allWeapons[0].FPSWeapon, "Forearm")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
            Assert.Equal(CharacterLooks.Human1.Shirt, sleeve.Color);
        }
    }

    [Fact]
    public void A_zombie_holds_only_its_claws_seen_as_clawed_arms()
    {
        var (rt, zombie) = Character(zombie: true);
        using (rt)
        {
            // Single throws unless there is exactly one weapon, which is the "only" in the test's
            // name.
            var claws = zombie.GetComponent<WeaponManager>()!.allWeapons.Single();
            Assert.Equal(WeaponNames.Knife, claws.Name);
            // The claws have no mesh on the weapon object, even an inactive one; they are drawn
            // only in the first-person view.
            Assert.Empty(claws.SceneObject.GetComponentsInChildren<MeshRenderer>(true));
            Assert.NotNull(FindObject.Find(claws.FPSWeapon, "Claw0"));
        }
    }
}
