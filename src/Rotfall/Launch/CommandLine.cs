/*
 * Turns the argument array into a LaunchOptions that GameLauncher.Run can use, or into a list of
 * error messages. The static option objects are both the definitions given to the parser and the
 * keys used to read values back, so Build and Parse must share the same instances. Parse adds its
 * own checks on top of the library's, and collects problems instead of stopping at the first.
 * PrintUsage lists the options of a freshly built command, so an option added to Build shows up
 * there too.
 */
using System.CommandLine;
using System.Globalization;

namespace Rotfall.Launch;

/// <summary>The executable's options. Unknown options or bad values print usage and exit with code 2.</summary>
public static class CommandLine
{
    public const int UsageError = 2;

    private static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window, GL or sound." };
    private static readonly Option<string?> Prefs = new("--prefs") { Description = "Folder for preferences and the log file." };
    private static readonly Option<double?> QuitAfter = new("--quit-after") { Description = "Quit after SECONDS of wall time." };
    private static readonly Option<string?> Status = new("--status") { Description = "Write a JSON status line per second to FILE." };
    private static readonly Option<string[]> Screenshot = new("--screenshot-at")
        { Description = "SECONDS:FILE — write a PNG of the window at that time (repeatable).", Arity = ArgumentArity.ZeroOrMore };
    private static readonly Option<int?> Seed = new("--seed") { Description = "Seed of the random source." };
    private static readonly Option<string?> Scene = new("--scene") { Description = "Start in this scene (e.g. Gallery)." };
    private static readonly Option<string?> Server = new("--server") { Description = "HOST:PORT of the networking service." };
    private static readonly Option<string?> Auto = new("--auto") { Description = "Drive the front end: \"STEP;STEP;…\"." };
    private static readonly Option<bool> Bot = new("--bot") { Description = "Once in a match, wander the map like a player." };

    /// <summary>
    /// An option missing from this list is unknown to the parser, even if it has a field above and
    /// Parse reads it.
    /// </summary>
    public static RootCommand Build() => new("Rotfall — an online multiplayer zombie-infection shooter.")
    {
        Headless, Prefs, QuitAfter, Status, Screenshot, Seed, Scene, Server, Auto, Bot,
    };

    /// <summary>Parses the arguments; on failure returns null and the messages to print.</summary>
    public static LaunchOptions? Parse(string[] args, out IReadOnlyList<string> errors, out bool helpShown)
    {
        var command = Build();
        var result = command.Parse(args);
        var list = result.Errors.Select(e => e.Message).ToList();
        // Help is looked for in the raw arguments, so it is noticed wherever it stands and even
        // when other arguments are wrong.
        helpShown = args.Any(a => a is "-h" or "--help" or "-?");
        var shots = new List<(double, string)>();
        foreach (var s in result.GetValue(Screenshot) ?? Array.Empty<string>())
        {
            // The first colon splits the text, so the path may hold colons itself: "2.5:C:\a.png"
            // gives 2.5 and "C:\a.png". An index of -1 (no colon) or 0 (no time) is refused, as is
            // an empty path, and the invariant culture keeps the decimal point the same on every
            // machine.
            var colon = s.IndexOf(':');
            if (colon <= 0 || colon == s.Length - 1 ||
                !double.TryParse(s[..colon], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0)
                list.Add($"--screenshot-at expects SECONDS:FILE, got '{s}'.");
            else shots.Add((t, s[(colon + 1)..]));
        }
        // An absent option is null and does not match the pattern, so only a given negative number
        // is an error; 0 passes.
        if (result.GetValue(QuitAfter) is < 0) list.Add("--quit-after must not be negative.");
        var server = result.GetValue(Server);
        if (server != null && !ServerAddress.TryParse(server, out _, out _)) list.Add($"--server expects HOST:PORT, got '{server}'.");
        errors = list;
        // Help also returns null, possibly with an empty error list, so callers need helpShown to
        // tell the two cases apart.
        if (list.Count > 0 || helpShown) return null;
        return new LaunchOptions
        {
            Headless = result.GetValue(Headless),
            PreferencesDirectory = result.GetValue(Prefs),
            QuitAfter = result.GetValue(QuitAfter),
            StatusFile = result.GetValue(Status),
            Screenshots = shots,
            Seed = result.GetValue(Seed),
            Scene = result.GetValue(Scene),
            Server = server,
            Auto = result.GetValue(Auto),
            Bot = result.GetValue(Bot),
        };
    }

    public static void PrintUsage(TextWriter to)
    {
        to.WriteLine("Usage: Rotfall [options]");
        to.WriteLine();
        foreach (var o in Build().Options)
            to.WriteLine($"  {o.Name,-18} {o.Description}");
    }
}
