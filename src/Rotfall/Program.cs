/*
 * Exits with 0 when only help was asked for, CommandLine.UsageError on bad arguments, and
 * GameLauncher.Run's result otherwise.
 */
using Rotfall.Launch;

var options = CommandLine.Parse(args, out var errors, out var helpShown);
if (options == null)
{
    if (helpShown && errors.Count == 0)
    {
        CommandLine.PrintUsage(Console.Out);
        return 0;
    }
    foreach (var e in errors) Console.Error.WriteLine(e);
    CommandLine.PrintUsage(Console.Error);
    return CommandLine.UsageError;
}
return GameLauncher.Run(options);
