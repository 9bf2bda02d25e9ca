/*
 * Gives each message a head with time, level and prefix, then passes it to the in-memory list, the
 * file, the console and finally the Written event. Memory and file get the text without colour
 * mark-up, while the console gets it as ANSI codes. Without a usable file the other outputs carry
 * on.
 */
using System.Text;

namespace Rotfall.Platform.Core;

/// <summary>
/// Levelled log lines to the console (the colour mark-up shown as terminal colours) and to a log file (mark-up
/// stripped). Keeps a count per level so runs can be checked for errors.
/// </summary>
public sealed class Logger : IDisposable
{
    private readonly Func<double>? _time;
    private StreamWriter? _file;
    /// <summary>
    /// Indexed by the numeric value of the level, so levels must stay within 0 to 3.
    /// </summary>
    private readonly int[] _counts = new int[4];
    private readonly List<string> _recent = new();

    public Logger(string? filePath = null, bool console = true, Func<double>? time = null, string? prefix = null)
    {
        _time = time;
        Console = console;
        Prefix = prefix;
        FilePath = filePath;
        if (filePath != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
                // An existing file is overwritten. Sharing lets other processes open the log while
                // it is written, and AutoFlush pushes each line out at once.
                _file = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite))
                    { AutoFlush = true };
            }
            catch (Exception e)
            {
                // Reported on the error stream only; the logger goes on without a file, though
                // FilePath still returns the requested path.
                System.Console.Error.WriteLine($"Cannot open log file {filePath}: {e.Message}");
            }
        }
    }

    public string? FilePath { get; }
    public bool Console { get; set; }
    public string? Prefix { get; set; }
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Keeps the last lines in memory (tests and the diagnostics overlay read them).</summary>
    public int RecentCapacity { get; set; } = 200;

    public IReadOnlyList<string> Recent => _recent;

    public int Count(LogLevel level) => _counts[(int)level];

    public event Action<LogLevel, string>? Written;

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        message ??= "";
        // Counted before the level filter, so Count includes messages that are not written
        // anywhere.
        _counts[(int)level]++;
        if (level < MinimumLevel) return;
        var head = $"[{(_time?.Invoke() ?? 0):0.00}] {Tag(level)} {(Prefix == null ? "" : Prefix + " ")}";
        var plain = head + ColorMarkup.Strip(message);
        if (RecentCapacity > 0)
        {
            if (_recent.Count >= RecentCapacity) _recent.RemoveAt(0);
            _recent.Add(plain);
        }
        try
        {
            _file?.WriteLine(plain);
        }
        catch (IOException)
        {
            // After a write error the file is given up, and later lines skip it.
            _file = null;
        }
        if (Console)
        {
            var line = head + ToAnsi(message, level);
            if (level >= LogLevel.Warning) System.Console.Error.WriteLine(line);
            else System.Console.Out.WriteLine(line);
        }
        // Listeners receive the raw message, mark-up included and without the head, and only for
        // levels that pass the filter.
        Written?.Invoke(level, message);
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };

    private static string ToAnsi(string message, LogLevel level)
    {
        var runs = ColorMarkup.Parse(message);
        var sb = new StringBuilder();
        var baseColor = level switch { LogLevel.Error => "\u001b[31m", LogLevel.Warning => "\u001b[33m", _ => "" };
        sb.Append(baseColor);
        foreach (var r in runs)
        {
            if (r.Color is { } c)
            {
                var (red, g, b, _) = c.ToBytes();
                // The reset after a coloured run also ends the level's own colour, so that colour
                // is put back for the text that follows.
                sb.Append($"\u001b[38;2;{red};{g};{b}m").Append(r.Text).Append("\u001b[0m").Append(baseColor);
            }
            else sb.Append(r.Text);
        }
        if (baseColor.Length > 0) sb.Append("\u001b[0m");
        return sb.ToString();
    }

    public void Dispose()
    {
        // Clearing the field makes a second Dispose harmless and lets later messages still reach
        // the console.
        _file?.Dispose();
        _file = null;
    }
}
