/*
 * Drives the armory page through its buttons and checks what it stores, shows and hides. The
 * constructor builds the page in an entered runtime and steps once; each test then sets any
 * preferences, opens the page and presses buttons by name. Results are read from the runtime's
 * preferences, from the turntable model's material names and from the active state of page, stage
 * and main panel. xUnit makes a new instance for each test, so no preference carries over from one
 * to the next.
 */
using Rotfall.Game.Content.Weapons;
using Rotfall.Game.Frontend;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons.Models;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Rotfall.Platform.UI;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Weapons.Models;

/// <summary>The main menu's armory page as the menu builds it: a canvas, the backdrop camera, the main panel it covers.</summary>
public class ArmoryPageTests : IDisposable
{
    private readonly EnteredRuntime _rt = TestRuntimes.CreateEntered();
    private readonly SceneObject _main;
    private readonly ArmoryPage _page;

    public ArmoryPageTests()
    {
        // The camouflage materials are registered before the page exists, so they are there by the
        // time a test opens it and paints a model.
        CamoMaterials.Register(_rt.Runtime);
        var canvas = UiFactory.CreateCanvas("Menu Canvas", 0, _rt.Runtime);
        var camera = Shapes.MainCamera(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitZ);
        _main = new SceneObject("Main Panel");
        _page = ArmoryScreen.Build(canvas.Transform, camera, _main);
        _rt.Step();
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Finds the button by name under the page, presses it and runs one step, so that the
    /// assertions after it see the settled result. A wrong name fails here with a null reference.
    /// </summary>
    private void Press(string button)
    {
        FindObject.Find(_page.SceneObject, button)!.GetComponent<Button>()!.Press();
        _rt.Step();
    }

    private string[] ModelSurfaces() =>
        _page.Model!.GetComponentsInChildren<MeshRenderer>().Select(r => r.SharedMaterial!.Name).Distinct().ToArray();

    [Fact]
    public void Picking_a_camouflage_stores_it_for_the_weapon_on_show_and_paints_the_turntable_model()
    {
        _page.Open();
        Press(ArmoryScreen.NextButton);
        Assert.Equal("M4A1", _page.CurrentWeapon);
        Press(ArmoryScreen.CamoButton("Desert"));

        Assert.Equal("Desert", _rt.Runtime.Preferences.GetString("CurCamoM4A1", "none"));
        // The key is the prefix plus the weapon name, so a pick for the M4A1 must leave the AK47's
        // key unset and the fallback "none" comes back.
        Assert.Equal("none", _rt.Runtime.Preferences.GetString("CurCamoAK47", "none"));
        // A one-element array means every renderer wears Desert; a single unpainted part would add
        // a second name.
        Assert.Equal(new[] { "Desert" }, ModelSurfaces());
        Assert.Equal("Desert", _page.camoLabel!.Value);

        Press(ArmoryScreen.CamoButton(PreferenceKeys.DefaultCamo));
        // Going back to standard stores the default's name instead of removing the key.
        Assert.Equal(PreferenceKeys.DefaultCamo, _rt.Runtime.Preferences.GetString("CurCamoM4A1"));
        Assert.Contains("WeaponPolymer", ModelSurfaces());
    }

    [Fact]
    public void Each_weapon_shows_its_own_stored_choice_and_a_stale_one_reads_as_standard()
    {
        _rt.Runtime.Preferences.SetString("CurCamoGlock", "Gold");
        // "Plaid" is not an offered camouflage, so the AK47 must still show its wood.
        _rt.Runtime.Preferences.SetString("CurCamoAK47", "Plaid");
        _page.Open();
        Assert.Equal("AK47", _page.CurrentWeapon);
        Assert.Contains("WeaponWood", ModelSurfaces());
        // The list starts at the AK47 and goes on to the M4A1, so two presses reach the Glock.
        Press(ArmoryScreen.NextButton);
        Press(ArmoryScreen.NextButton);
        Assert.Equal("Glock", _page.CurrentWeapon);
        Assert.Equal(new[] { "Gold" }, ModelSurfaces());
    }

    [Fact]
    public void Only_offered_camouflages_are_ever_written()
    {
        _page.Open();
        // Calls the page directly, since no button offers these values. Neither an unknown name
        // nor null may create the key.
        _page.PickCamo("Plaid");
        _page.PickCamo(null!);
        Assert.False(_rt.Runtime.Preferences.HasKey("CurCamoAK47"));
    }

    [Fact]
    public void The_weapon_list_wraps_both_ways_and_the_model_turns_while_open()
    {
        _page.Open();
        // From index 0, Previous must land on the last name, and Next from there must return to
        // index 0.
        Press(ArmoryScreen.PreviousButton);
        Assert.Equal(ArmoryModels.Names[^1], _page.CurrentWeapon);
        Press(ArmoryScreen.NextButton);
        Assert.Equal(ArmoryModels.Names[0], _page.CurrentWeapon);
        Assert.Equal(ArmoryModels.Names[0], _page.Model!.Name);

        var before = _page.turntable!.LocalRotation;
        _rt.Step(30);
        Assert.NotEqual(before, _page.turntable.LocalRotation);
    }

    [Fact]
    public void The_page_covers_the_main_panel_only_while_open()
    {
        Assert.False(_page.page!.ActiveSelf);
        Assert.False(_page.stage!.ActiveSelf);
        Assert.True(_main.ActiveSelf);
        _page.Open();
        Assert.True(_page.stage!.ActiveSelf);
        Assert.False(_main.ActiveSelf);
        Press(ArmoryScreen.BackButton);
        Assert.False(_page.page.ActiveSelf);
        Assert.False(_page.stage.ActiveSelf);
        // Inactive renderers are asked for on purpose: without them a closed stage would give an
        // empty list, and Assert.All passes on an empty list.
        Assert.All(_page.stage.GetComponentsInChildren<Renderer>(includeInactive: true), r => Assert.False(r.SceneObject.ActiveInHierarchy));
        Assert.True(_main.ActiveSelf);
    }
}
