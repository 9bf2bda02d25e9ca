/*
 * Tests how a weapon takes its camouflage, from a stored preference, a direct ApplyCamo call or a
 * received name. The nested Rifle builds one weapon with its model, first-person view, WeaponCamo
 * and ApplyCamoInGame, activates it and steps once, so a stored choice is already applied when a
 * test starts. Tests then compare the distinct material names on the model, the gun and the arm.
 * The last test needs no weapon and loads each offered material from the runtime's templates.
 */
using Rotfall.Game.Content.Characters;
using Rotfall.Game.Content.Weapons;
using Rotfall.Game.Weapons;
using Rotfall.Game.Weapons.Models;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Weapons.Models;

public class CamouflageTests
{
    /// <summary>One weapon as a character carries it: the object with its model, its first-person view, the camo parts.</summary>
    private sealed class Rifle : IDisposable
    {
        public readonly EnteredRuntime Rt = TestRuntimes.CreateEntered();
        public readonly SceneObject Weapon;
        public readonly SceneObject View;
        public readonly WeaponCamo Camo;
        public readonly ApplyCamoInGame Painter;

        /// <summary>
        /// The order matters: materials and preference come first, then the parts, then activation.
        /// A preference written after the constructor would miss the startup that reads it.
        /// </summary>
        public Rifle(string? stored = null, string name = "AK47")
        {
            CamoMaterials.Register(Rt.Runtime);
            if (stored != null) Rt.Runtime.Preferences.SetString("CurCamo" + name, stored);
            var camera = new SceneObject("Camera");
            View = FirstPersonWeapons.Build(name, CharacterLooks.Human1, camera.Transform)!;
            Weapon = new SceneObject(name);
            // Kept inactive until the model and all three components are on it, so that activation
            // finds the weapon complete with its view.
            Weapon.SetActive(false);
            ArmoryModels.Build(name, Weapon.Transform);
            Weapon.AddComponent(new Weapon { FPSWeapon = View });
            Camo = Weapon.AddComponent(new WeaponCamo());
            Painter = Weapon.AddComponent(new ApplyCamoInGame());
            Weapon.SetActive(true);
            Rt.Step();
        }

        /// <summary>
        /// Distinct names make the check strict: a result of just "Tiger" proves that no renderer,
        /// active or not, kept its own material.
        /// </summary>
        public string[] ModelSurfaces() => Weapon.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.SharedMaterial!.Name).Distinct().ToArray();
        public string[] GunSurfaces() => FindObject(View, "Gun").GetComponentsInChildren<MeshRenderer>(true).Select(r => r.SharedMaterial!.Name).Distinct().ToArray();
        public string[] ArmSurfaces() => FindObject(View, "RightArm").GetComponentsInChildren<MeshRenderer>(true).Select(r => r.SharedMaterial!.Name).Distinct().ToArray();

        /// <summary>
        /// This method hides the class of the same name inside Rifle, so the call has to go through
        /// the Shared namespace.
        /// </summary>
        private static SceneObject FindObject(SceneObject root, string name) => Shared.FindObject.Find(root, name)!;

        public void Dispose() => Rt.Dispose();
    }

    [Fact]
    public void A_stored_camouflage_covers_the_model_and_the_first_person_gun_but_not_the_arms()
    {
        using var rifle = new Rifle(stored: "Tiger");
        Assert.Equal(new[] { "Tiger" }, rifle.ModelSurfaces());
        Assert.Equal(new[] { "Tiger" }, rifle.GunSurfaces());
        Assert.DoesNotContain("Tiger", rifle.ArmSurfaces());
        Assert.Equal("Tiger", rifle.Camo.curCamo);
        Assert.Equal("Tiger", rifle.Painter.curCamo);
    }

    /// <summary>
    /// No stored key and a stored "default" must end alike: own materials, and null in curCamo
    /// instead of the word "default".
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("default")]
    public void Without_a_choice_the_weapon_keeps_its_own_materials_and_reports_none(string? stored)
    {
        using var rifle = new Rifle(stored);
        Assert.Contains("WeaponWood", rifle.ModelSurfaces());
        Assert.Null(rifle.Camo.curCamo);
        Assert.Null(rifle.Painter.curCamo);
    }

    [Fact]
    public void An_unknown_camouflage_keeps_the_weapons_own_look_and_warns_once()
    {
        using var rifle = new Rifle(stored: "Plaid");
        // The count is taken after the constructor has already dealt with the stored "Plaid", so a
        // second try with the same name must add no warning.
        var warnings = rifle.Rt.Runtime.Log.Count(LogLevel.Warning);
        rifle.Painter.ApplyCamo("Plaid");
        Assert.Contains("WeaponWood", rifle.ModelSurfaces());
        // An unknown name must not leave a renderer without a material either.
        Assert.All(rifle.Weapon.GetComponentsInChildren<MeshRenderer>(true), r => Assert.NotNull(r.SharedMaterial));
        Assert.Equal(warnings, rifle.Rt.Runtime.Log.Count(LogLevel.Warning));
        Assert.Equal(0, rifle.Rt.Runtime.ExceptionCount);
    }

    [Fact]
    public void A_received_camouflage_is_shown_when_set_and_changed_and_default_puts_the_own_look_back()
    {
        using var rifle = new Rifle();
        rifle.Camo.Receive("Gold");
        Assert.Equal(new[] { "Gold" }, rifle.ModelSurfaces());
        // Null means that nothing was received, so the Gold stays; only "default" brings the own
        // look back.
        rifle.Camo.Receive(null);
        Assert.Equal(new[] { "Gold" }, rifle.ModelSurfaces());
        // A name may arrive with the suffix of an instanced material, which has to be cut off
        // before the lookup: "Arctic" plus the suffix still paints Arctic.
        rifle.Camo.Receive("Arctic" + Material.InstanceSuffix);
        Assert.Equal(new[] { "Arctic" }, rifle.ModelSurfaces());
        rifle.Camo.Receive("default");
        Assert.Contains("WeaponWood", rifle.ModelSurfaces());
        Assert.Contains("WeaponMetal", rifle.GunSurfaces());
    }

    [Fact]
    public void Skinned_parts_take_the_camouflage_like_plain_ones()
    {
        using var rifle = new Rifle();
        // The strap is added after the weapon has started, so ApplyCamo has to find renderers that
        // came later and remember their own material, here Leather, for the way back.
        var strap = new SceneObject("Strap");
        strap.Transform.SetParent(rifle.Weapon.Transform, false);
        var skinned = strap.AddComponent(new SkinnedMeshRenderer { SharedMaterial = new Material("Leather") });
        rifle.Painter.ApplyCamo("Urban");
        Assert.Equal("Urban", skinned.SharedMaterial!.Name);
        rifle.Painter.ApplyCamo("default");
        Assert.Equal("Leather", skinned.SharedMaterial!.Name);
    }

    [Fact]
    public void Every_offered_camouflage_is_a_textured_material_of_the_store()
    {
        using var rt = TestRuntimes.CreateEntered();
        CamoMaterials.Register(rt.Runtime);
        Assert.All(CamoMaterials.Names, n =>
        {
            // Loaded by the offered name itself, so each entry in Names must match both a template
            // key and the material's own name.
            var m = rt.Runtime.Templates.LoadAsset<Material>(n);
            Assert.Equal(n, m?.Name);
            Assert.NotNull(m!.MainTexture);
        });
    }
}
