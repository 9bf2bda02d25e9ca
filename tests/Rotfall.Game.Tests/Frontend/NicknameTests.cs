/*
 * Follows the player's name from the first run to the greeting sent to the network service. The
 * menu creates a name when none is stored, its fields write typed text to the preferences as it
 * stands, and a first-run panel asks for a name once. Tests about later runs open two runtimes one
 * after the other on the same preferences folder, which is how they imitate a restart. Cleaning up
 * the name for the service is a separate, static step, so it is tested without a runtime.
 */
using Rotfall.Game.Content.Frontend;
using Rotfall.Game.Frontend;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Tests.Frontend;

public sealed class NicknameTests : IDisposable
{
    /// <summary>
    /// A random folder for each test instance, so stored names cannot leak between tests or test
    /// runs.
    /// </summary>
    private readonly string _prefs = Path.Combine(Path.GetTempPath(), "rotfall-nick-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that do not use the folder never create it, so finding it missing is a normal end.
        try
        {
            Directory.Delete(_prefs, true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private static InputField Field(Runtime rt, string name) => FrontEndTestKit.Named(rt, name).GetComponent<InputField>()!;

    [Fact]
    public void First_run_creates_a_player_name_and_later_runs_keep_it()
    {
        string first;
        // The second run uses another seed, so a name generated again would almost certainly
        // differ from the stored one.
        using (var rt = FrontEndTestKit.Create(seed: 5, prefsDir: _prefs))
        {
            FrontEndTestKit.Load(rt, "MainMenu");
            first = rt.Preferences.GetString("Nickname");
            // Accepts Player0 to Player9999 without leading zeros, so Player07 would fail.
            Assert.Matches("^Player(0|[1-9][0-9]{0,3})$", first);
            Assert.Equal(first, Field(rt, FrontEndNames.NicknameField).Text);
        }
        // The first runtime is disposed by now, so the name can only come from the folder on disk.
        using (var rt = FrontEndTestKit.Create(seed: 99, prefsDir: _prefs))
        {
            FrontEndTestKit.Load(rt, "MainMenu");
            Assert.Equal(first, rt.Preferences.GetString("Nickname"));
            Assert.Equal(first, Field(rt, FrontEndNames.NicknameField).Text);
        }
    }

    [Fact]
    public void Typed_names_are_stored_as_they_are_even_when_empty()
    {
        using var rt = FrontEndTestKit.Create();
        FrontEndTestKit.Load(rt, "MainMenu");
        // The spaces must survive, since trimming belongs to the greeting name and not to storage.
        FrontEndTestKit.Type(rt, FrontEndNames.NicknameField, "  Ann ");
        Assert.Equal("  Ann ", rt.Preferences.GetString("Nickname"));
        FrontEndTestKit.Type(rt, FrontEndNames.NicknameField, "");
        // Tells a stored empty name from a missing key, which reading the string alone might not.
        Assert.True(rt.Preferences.HasKey("Nickname"));
        Assert.Equal("", rt.Preferences.GetString("Nickname"));
    }

    [Fact]
    public void First_run_panel_shows_once_even_when_the_game_is_closed_while_it_is_open()
    {
        using (var rt = FrontEndTestKit.Create(prefsDir: _prefs))
        {
            FrontEndTestKit.Load(rt, "MainMenu");
            Assert.True(FrontEndTestKit.Named(rt, FrontEndNames.FirstTimePanel).ActiveSelf);
            // The mark is set when the panel opens, not when a name is confirmed.
            Assert.Equal(1, rt.Preferences.GetInt("IfFirstTimeJoinInputName"));
            // Already on disk while the panel is still open, so a crash now does not show it again.
            Assert.Contains("\"IfFirstTimeJoinInputName\":1", File.ReadAllText(Path.Combine(_prefs, "prefs.json")).Replace(" ", ""));
            // Reloading the menu in the same run does not bring it back either.
            FrontEndTestKit.Load(rt, "MainMenu");
            Assert.False(FrontEndTestKit.Named(rt, FrontEndNames.FirstTimePanel).ActiveSelf);
        }
        // The next run skips it.
        using (var rt = FrontEndTestKit.Create(prefsDir: _prefs))
        {
            FrontEndTestKit.Load(rt, "MainMenu");
            Assert.False(FrontEndTestKit.Named(rt, FrontEndNames.FirstTimePanel).ActiveSelf);
        }
    }

    [Fact]
    public void First_run_panel_refuses_an_empty_name_then_closes_and_updates_the_main_field()
    {
        using var rt = FrontEndTestKit.Create();
        FrontEndTestKit.Load(rt, "MainMenu");
        var panel = FrontEndTestKit.Named(rt, FrontEndNames.FirstTimePanel);
        var info = FrontEndTestKit.Named(rt, "Info").GetComponent<Text>()!;

        // Nothing has been typed yet, so the confirm must leave the panel open and explain why.
        FrontEndTestKit.Press(rt, FrontEndNames.FirstTimeConfirm);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("You Have Not Entered A Username!", info.Value);

        FrontEndTestKit.Type(rt, FrontEndNames.FirstTimeField, "Zed");
        FrontEndTestKit.Press(rt, FrontEndNames.FirstTimeConfirm);
        Assert.False(panel.ActiveSelf);
        Assert.Equal("Zed", rt.Preferences.GetString("Nickname"));
        // The main field has to change at once, as the menu is not loaded again after the confirm.
        Assert.Equal("Zed", Field(rt, FrontEndNames.NicknameField).Text);
    }

    [Fact]
    public void A_field_of_spaces_counts_as_a_name_because_the_placeholder_is_hidden()
    {
        using var rt = FrontEndTestKit.Create();
        FrontEndTestKit.Load(rt, "MainMenu");
        // Only a truly empty field is refused. Three spaces are enough to close the panel,
        // although the greeting name later replaces such a name with "Player".
        FrontEndTestKit.Type(rt, FrontEndNames.FirstTimeField, "   ");
        FrontEndTestKit.Press(rt, FrontEndNames.FirstTimeConfirm);
        Assert.False(FrontEndTestKit.Named(rt, FrontEndNames.FirstTimePanel).ActiveSelf);
    }

    /// <summary>
    /// Outer spaces are trimmed first, so "  Bob  " becomes "Bob". What is then empty, contains a
    /// control character such as a tab, or is too long becomes "Player" as a whole and is not cut
    /// or repaired. The 26 letters show that a length limit exists, but not its exact value.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Bob  ", "Bob")]
    [InlineData("", "Player")]
    [InlineData("   ", "Player")]
    [InlineData("A\tB", "Player")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "Player")]
    public void Greeting_name_falls_back_when_the_service_would_refuse_the_stored_one(string stored, string expected) =>
        Assert.Equal(expected, MainMenu.GreetingNickname(stored));
}
