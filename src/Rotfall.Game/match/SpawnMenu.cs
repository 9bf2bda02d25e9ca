using Rotfall.Platform.Core;

namespace Rotfall.Game.Match;

/// <summary>
/// The templates the HUD's spawn menu offers: the only objects a client may ask the master to create. Kept per
/// runtime; the menu's entries are added by whoever builds them.
/// </summary>
public sealed class SpawnMenu
{
    private readonly HashSet<string> _entries = new(StringComparer.Ordinal);

    public static SpawnMenu Of(Runtime runtime) => runtime.Services.GetOrAdd(() => new SpawnMenu());

    public static void Add(string template) => Of(Runtime.Current)._entries.Add(template);

    public static bool Offers(string? template) =>
        template != null && Runtime.CurrentOrNull is { } rt && Of(rt)._entries.Contains(template);

    public IReadOnlyCollection<string> Entries => _entries;
}
