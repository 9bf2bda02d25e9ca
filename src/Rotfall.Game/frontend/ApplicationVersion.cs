using System.Reflection;

namespace Rotfall.Game.Frontend;

/// <summary>
/// The game's version string, passed to the networking service on connect so that clients of different versions
/// never meet. Build metadata after "+" (the commit) is dropped: builds of one release play together.
/// </summary>
public static class ApplicationVersion
{
    private static readonly Lazy<string> Value = new(Read);

    public static string Current => Value.Value;

    private static string Read()
    {
        var assembly = typeof(ApplicationVersion).Assembly;
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(info)) info = assembly.GetName().Version?.ToString() ?? "1.0";
        var plus = info.IndexOf('+');
        return plus > 0 ? info[..plus] : info;
    }
}
