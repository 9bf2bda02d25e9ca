using Rotfall.Game.Match;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Content.Match;

/// <summary>Builds the objects of one game mode into the match scene.</summary>
public delegate void GameModeBuilder(GameModeContext context);

/// <summary>
/// The game-mode step of the match scene: one builder per mode name (the room property "GameMode"), and a
/// fallback for rooms without a mode (offline) or with one this build does not know (a newer or hostile
/// client chose it), so such a room still gets a playable match instead of a broken scene.
/// </summary>
public sealed class GameModeBuilders
{
    private const int MaxLoggedNameLength = 40;

    private readonly Dictionary<string, GameModeBuilder> _byName = new(StringComparer.Ordinal);

    public GameModeBuilder Fallback { get; set; } = _ => { };

    public IEnumerable<string> Names => _byName.Keys;

    public void Register(string modeName, GameModeBuilder builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(modeName);
        ArgumentNullException.ThrowIfNull(builder);
        if (!_byName.TryAdd(modeName, builder))
            throw new InvalidOperationException($"A game-mode builder for '{modeName}' is already registered.");
    }

    public bool Has(string? modeName) => modeName != null && _byName.ContainsKey(modeName);

    /// <summary>Runs the builder of the context's mode, else the fallback.</summary>
    public void Build(GameModeContext context)
    {
        var name = context.ModeName;
        if (name != null && _byName.TryGetValue(name, out var builder))
        {
            builder(context);
            return;
        }
        if (name != null) Log.Warning("Unknown game mode '" + Printable(name) + "'; the match gets the default set-up.");
        Fallback(context);
    }

    // The mode is a player's text: keep mark-up and control characters out of the log, and keep it short.
    private static string Printable(string name)
    {
        var plain = new string(name.Where(c => !char.IsControl(c) && c != '<' && c != '>').ToArray());
        return plain.Length <= MaxLoggedNameLength ? plain : plain[..MaxLoggedNameLength] + "...";
    }
}
