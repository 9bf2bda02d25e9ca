/*
 * Tests the small components behind the front end: the quality dropdown, tab pages, panel and
 * scene buttons, the title card and the name label that follows the camera. Some tests build bare
 * objects on an entered runtime and call the component directly; others load a real front-end
 * scene and press its buttons. In both, changes that depend on frame updates or scene loads are
 * checked only after the runtime has stepped.
 */
using System.Numerics;
using Rotfall.Game.Content.Frontend;
using Rotfall.Game.Frontend;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Rotfall.Platform.UI;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Frontend;

public sealed class MenuHelperTests
{
    [Fact]
    public void Graphics_dropdown_lists_the_levels_after_its_own_options_and_selects_the_current_one()
    {
        using var rt = TestRuntimes.CreateEntered();
        var quality = GraphicsQuality.Of(rt.Runtime);
        // Set before the component exists, so the selection checked below must have been read from
        // the current level.
        quality.SetLevel(1);
        var dropdown = new SceneObject("Quality").AddComponent<Dropdown>();
        // An option that is already present must stay first, with the level names added after it.
        dropdown.AddOptions(new[] { "Custom" });
        var settings = new SceneObject("Settings").AddComponent(new GraphicSettings { dropDown = dropdown });
        rt.Step();

        Assert.Equal(new[] { "Custom" }.Concat(quality.Names), dropdown.Options);
        // The dropdown value is the level number itself, without an offset for "Custom": level 1
        // gives value 1.
        Assert.Equal(1, dropdown.Value);

        // Changing the value without a notification leaves SetQuality as the only call that can
        // change the level.
        dropdown.SetValueWithoutNotify(quality.Names.Count - 1);
        settings.SetQuality();
        Assert.Equal(quality.Names.Count - 1, quality.Level);
    }

    [Fact]
    public void Menu_settings_window_shows_the_current_level_when_opened()
    {
        using var rt = FrontEndTestKit.Create();
        rt.Preferences.SetInt("IfFirstTimeJoinInputName", 1);
        FrontEndTestKit.Load(rt, "MainMenu");
        // Changed after the menu has loaded but before the window opens, so a selection cached at
        // load time could show the wrong level.
        GraphicsQuality.Of(rt).SetLevel(0);
        FrontEndTestKit.Press(rt, FrontEndNames.SettingsButton);
        rt.Step(2, 1f / 60f);
        var dropdown = FrontEndTestKit.Named(rt, FrontEndNames.QualityDropdown).GetComponent<Dropdown>()!;
        Assert.True(dropdown.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, dropdown.Value);
        Assert.Equal(GraphicsQuality.Of(rt).Names, dropdown.Options);

        using (rt.Enter()) dropdown.Value = 2; // choosing an option applies it
        Assert.Equal(2, GraphicsQuality.Of(rt).Level);
    }

    [Theory]
    [InlineData(new[] { 0 }, 0)]
    [InlineData(new[] { 2 }, 2)]
    [InlineData(new[] { 1, 1 }, 1)] // choosing the page already shown keeps exactly it
    [InlineData(new[] { 2, 0 }, 0)]
    public void CategoryChange_shows_exactly_one_page(int[] choices, int shown)
    {
        using var rt = TestRuntimes.CreateEntered();
        var pages = Enumerable.Range(0, 3).Select(i => new SceneObject("Page " + i)).ToArray();
        var tabs = new SceneObject("Tabs").AddComponent(new CategoryChange { category = pages });
        foreach (var c in choices) tabs.ChangeCategory(c);
        // Compares the state of all three pages: for page 2 the expected flags are false, false,
        // true. A page left open fails just like one that never opened.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == shown), pages.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void ButtonManager_loads_by_index_and_shows_or_hides_panels()
    {
        using var rt = FrontEndTestKit.Create();
        FrontEndTestKit.Load(rt, "GDPR");
        using (rt.Enter())
        {
            var buttons = new SceneObject(rt, "Buttons").AddComponent<ButtonManager>();
            var panel = new SceneObject(rt, "Panel");
            buttons.HidePanel(panel);
            Assert.False(panel.ActiveSelf);
            buttons.ShowPanel(panel);
            Assert.True(panel.ActiveSelf);
            // Passes if nothing is thrown, so a button with no panel assigned does no harm.
            buttons.ShowPanel(null);
            // Loads by index, and the new scene is checked by name only after the step below.
            buttons.LoadLevel(SceneNames.MainMenuIndex);
        }
        rt.Step(1f / 60f);
        Assert.Equal("MainMenu", rt.Scenes.ActiveName);
    }

    [Fact]
    public void Title_card_starts_the_ads_and_leads_to_the_menu_by_itself_or_on_a_click()
    {
        using (var rt = FrontEndTestKit.Create())
        {
            FrontEndTestKit.Load(rt, "MarqueeDemo");
            Assert.True(Rotfall.Platform.Ads.AdService.Of(rt).IsInitialized);
            // With the two frames from Load this makes 202 frames, about 3.4 s, and the card must
            // still be up. After 120 more, about 5.4 s in all, the menu must have taken over, so
            // the display time may be tuned only between these two.
            rt.Step(200, 1f / 60f);
            Assert.Equal("MarqueeDemo", rt.Scenes.ActiveName);
            rt.Step(120, 1f / 60f);
            Assert.Equal("MainMenu", rt.Scenes.ActiveName);
        }
        // A fresh runtime keeps the time already spent on the first card from counting, so only
        // the click can explain a change after one step.
        using (var rt = FrontEndTestKit.Create())
        {
            FrontEndTestKit.Load(rt, "MarqueeDemo");
            FrontEndTestKit.Press(rt, FrontEndNames.MarqueeSkip);
            rt.Step(1f / 60f);
            Assert.Equal("MainMenu", rt.Scenes.ActiveName);
        }
    }

    [Fact]
    public void Name_label_turns_its_back_to_the_main_camera_and_waits_without_one()
    {
        using var rt = TestRuntimes.CreateEntered();
        var label = new SceneObject("Name Label");
        label.Transform.Position = new Vector3(3, 0, 4);
        var before = label.Transform.Forward;
        label.AddComponent<NickName>();
        rt.Step();
        // Without a main camera the label must keep its direction and not throw.
        Assert.Equal(before, label.Transform.Forward);

        // The tag is what makes this the main camera that the label looks for.
        var eye = new SceneObject("Eye") { Tag = "MainCamera" };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, 0, 0);
        rt.Step();
        var f = label.Transform.Forward;
        // The label stands at (3, 0, 4) and the camera at the origin, a distance of 5. Forward is
        // therefore (3, 0, 4) / 5 = (0.6, 0, 0.8), pointing away from the camera. The last
        // argument compares to three decimals.
        Assert.Equal(0.6f, f.X, 3);
        Assert.Equal(0f, f.Y, 3);
        Assert.Equal(0.8f, f.Z, 3);
    }
}
