namespace Rotfall.Platform.Core;

/// <summary>Writes to the log of the runtime that is stepping (or the console when none is).</summary>
public static class Log
{
    private static readonly Logger ConsoleOnly = new(null, true) { RecentCapacity = 0 };

    private static Logger Target => Runtime.CurrentOrNull?.Log ?? ConsoleOnly;

    public static void Debug(string message) => Target.Debug(message);
    public static void Info(string message) => Target.Info(message);
    public static void Warning(string message) => Target.Warning(message);
    public static void Error(string message) => Target.Error(message);
}
