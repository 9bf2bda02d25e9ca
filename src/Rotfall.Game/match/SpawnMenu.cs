using Rotfall.Platform.Core;

namespace Rotfall.Game.Match;

/// <summary>
/// The templates the HUD's spawn menu offers: the only objects a client may ask the master to create. Kept per
/// runtime; the menu's entries are added by whoever builds them, with the rule for when the menu shows one (the
/// helicopter not in "Zombies" rooms), so the master refuses what the menu would not offer.
/// </summary>
public sealed class SpawnMenu
{
    private readonly Dictionary<string, Func<bool>?> _entries = new(StringComparer.Ordinal);

    public static SpawnMenu Of(Runtime runtime) => runtime.Services.GetOrAdd(() => new SpawnMenu());

    public static void Add(string template, Func<bool>? offered = null) => Of(Runtime.Current)._entries[template] = offered;

    public static bool Offers(string? template) =>
        template != null && Runtime.CurrentOrNull is { } rt && Of(rt)._entries.TryGetValue(template, out var offered) &&
        (offered == null || offered());

    public IReadOnlyCollection<string> Entries => _entries.Keys;
}
