/*
 * Checks which addresses LinkService accepts and what happens when one is opened. An accepted
 * address goes in normalised form to the service's Launcher, which the tests swap for a recording
 * or a throwing one. The static Links.Open ends up at the same service that LinkService.Of returns
 * for the rig's runtime.
 */
using Rotfall.Platform.Core;
using Rotfall.Platform.Links;
using Rotfall.Platform.Tests.UI;

namespace Rotfall.Platform.Tests.Links;

public class LinkServiceTests
{
    /// <summary>
    /// Outer spaces and the case of the scheme do not matter, but a space or line break inside,
    /// user details or a missing host lead to refusal.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://Example.org/a?b=c#d", true)]
    [InlineData("  https://example.org/padded  ", true)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("/relative/path", false)]
    [InlineData("https://", false)]
    [InlineData("http:/example.org", false)]
    [InlineData("https://user:pw@example.org", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\nx", false)]
    [InlineData("https://example.org/;rm -rf ~", false)]
    [InlineData("-https://example.org", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_are_allowed(string? url, bool allowed) =>
        Assert.Equal(allowed, LinkService.IsAllowed(url));

    [Fact]
    public void Opening_hands_the_normalised_address_to_the_launcher_and_refusals_are_logged()
    {
        using var rig = new UiRig();
        var service = LinkService.Of(rig.Runtime);
        var launcher = new RecordingLinkLauncher();
        service.Launcher = launcher;
        // Taken beforehand so that only the refused file address is counted, whatever was logged
        // during set-up.
        var warnings = rig.Runtime.Log.Count(LogLevel.Warning);

        Assert.True(global::Rotfall.Platform.Links.Links.Open(" https://Example.org/privacy-policy "));
        Assert.False(global::Rotfall.Platform.Links.Links.Open("file:///etc/passwd"));
        Assert.Equal(new[] { "https://example.org/privacy-policy" }, launcher.Opened);
        Assert.Equal(warnings + 1, rig.Runtime.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Headless_runs_record_instead_of_starting_a_browser_and_failures_never_throw()
    {
        using var rig = new UiRig();
        var service = LinkService.Of(rig.Runtime);
        Assert.True(service.Open("https://example.org"));
        // Normalising gives a bare host its root path, hence the added slash.
        Assert.Equal(new[] { "https://example.org/" }, service.Recorder.Opened);

        service.Launcher = new ThrowingLauncher();
        // The launcher's exception is turned into a false result.
        Assert.False(service.Open("https://example.org"));
    }

    private sealed class ThrowingLauncher : ILinkLauncher
    {
        public bool Launch(string url) => throw new InvalidOperationException("no browser");
    }
}
