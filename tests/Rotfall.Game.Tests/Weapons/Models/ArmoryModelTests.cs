/*
 * Checks the models ArmoryModels.Build makes by weapon name: their effect points, part count and
 * surface materials, and that an unknown name yields null. Every test enters a fresh runtime
 * before it builds, and the using disposes it. The Weapons table drives the main theory here and
 * also the clip theory in FirstPersonViewTests.
 */
using Rotfall.Game.Content.Weapons;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Weapons.Models;

public class ArmoryModelTests
{
    /// <summary>
    /// The flag says whether the model must have a BulletCasePoint, so a new row needs it set to
    /// match the model.
    /// </summary>
    public static TheoryData<string, bool> Weapons => new()
    {
        { "AK47", true }, { "M4A1", true }, { "Glock", true }, { "Shotgun", true }, { "Sniper", true },
        { "RPG", false }, { "GrenadeLauncher", false }, { "FlameThrower", false }, { "Knife", false },
        { "Fire Grenade", false }, { "Freeze Grenade", false },
    };

    [Theory]
    [MemberData(nameof(Weapons))]
    public void Each_weapon_is_named_exactly_and_has_its_effect_points_in_front_of_the_grip(string name, bool ejects)
    {
        using var e = TestRuntimes.CreateEntered();
        var model = ArmoryModels.Build(name)!;

        Assert.Equal(name, model.Name);
        var muzzle = FindObject.Find(model, WeaponNames.MuzzleFlashPoint);
        Assert.NotNull(muzzle);
        Assert.True(muzzle!.Transform.LocalPosition.Z > 0 || muzzle.Transform.LocalPosition.Y > 0, "muzzle ahead of (or above) the grip");
        // Compared both ways: the Glock must have a case point, and the Knife must not.
        Assert.Equal(ejects, FindObject.Find(model, WeaponNames.BulletCasePoint) != null);
        var renderers = model.GetComponentsInChildren<MeshRenderer>();
        Assert.True(renderers.Length >= 6, $"{name} is built of {renderers.Length} parts");
        // Every part wears one of the armoury's own surfaces (a camouflage replaces exactly these).
        Assert.All(renderers, r => Assert.StartsWith("Weapon", r.SharedMaterial!.Name));
    }

    [Fact]
    public void Firearms_read_as_metal_with_wood_or_polymer_furniture()
    {
        using var e = TestRuntimes.CreateEntered();
        // Reduces a model to its distinct material names, so a surface shared by several parts
        // counts once.
        string[] Surfaces(string n) => ArmoryModels.Build(n)!.GetComponentsInChildren<MeshRenderer>()
            .Select(r => r.SharedMaterial!.Name).Distinct().ToArray();

        Assert.Contains("WeaponWood", Surfaces("AK47"));
        Assert.Contains("WeaponPolymer", Surfaces("Glock"));
        Assert.Contains("WeaponPolymer", Surfaces("M4A1"));
        Assert.All(new[] { "AK47", "M4A1", "Glock", "Shotgun", "Sniper" },
            n => Assert.Contains(Surfaces(n), s => s.Contains("Metal")));
    }

    /// <summary>
    /// Near misses matter here: "AK-47" and "knife" differ from "AK47" and "Knife" only by a hyphen
    /// or a capital, so the lookup must be exact. Null must be answered, not thrown on.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("AK-47")]
    [InlineData("knife")]
    [InlineData(null)]
    public void An_unknown_weapon_name_builds_nothing(string? name)
    {
        using var e = TestRuntimes.CreateEntered();
        Assert.False(ArmoryModels.Has(name));
        Assert.Null(ArmoryModels.Build(name!));
    }
}
