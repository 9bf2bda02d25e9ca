using System.Text.Json.Nodes;
using Rotfall.Platform.Core;

namespace Rotfall.Launch;

/// <summary>
/// Writes one JSON object per line, once per second of wall time: at least {"t", "scene", "fps"}. Other parts of
/// the program add their fields through <see cref="Contributors"/>. A value JSON cannot hold (NaN, infinity) is
/// written as null, and a line that still cannot be written falls back to the three base fields: the writer
/// never stops the game.
/// </summary>
public sealed class StatusWriter : IDisposable
{
    private readonly Runtime _runtime;
    private readonly StreamWriter _out;
    private double _nextAt = 1.0;
    private int _framesSince;
    private double _lastAt;

    public StatusWriter(Runtime runtime, string path)
    {
        _runtime = runtime;
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        _out = new StreamWriter(full, append: false) { AutoFlush = true };
    }

    public List<Action<Runtime, JsonObject>> Contributors { get; } = new();

    public void AfterFrame(double now)
    {
        _framesSince++;
        if (now < _nextAt) return;
        var fps = _framesSince / Math.Max(now - _lastAt, 1e-3);
        _framesSince = 0;
        _lastAt = now;
        _nextAt = Math.Floor(now) + 1.0;
        var line = new JsonObject
        {
            ["t"] = Math.Round(now, 2),
            ["scene"] = _runtime.Scenes.ActiveName,
            ["fps"] = Math.Round(fps, 1),
        };
        using (_runtime.Enter())
        {
            foreach (var c in Contributors)
            {
                try
                {
                    c(_runtime, line);
                }
                catch (Exception e)
                {
                    _runtime.Log.Error($"Status field failed: {e.Message}");
                }
            }
        }
        Sanitise(line);
        string text;
        try
        {
            text = line.ToJsonString();
        }
        catch (Exception e)
        {
            _runtime.Log.Error($"Status line could not be written: {e.Message}");
            text = new JsonObject { ["t"] = Math.Round(now, 2), ["scene"] = _runtime.Scenes.ActiveName, ["fps"] = Math.Round(fps, 1) }
                .ToJsonString();
        }
        try
        {
            _out.WriteLine(text);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            _runtime.Log.Error($"Status file write failed: {e.Message}");
        }
    }

    /// <summary>Replaces every number JSON cannot represent with null, anywhere in the tree.</summary>
    internal static void Sanitise(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var key in obj.Select(p => p.Key).ToArray())
                {
                    if (IsNonFinite(obj[key])) obj[key] = null;
                    else Sanitise(obj[key]);
                }
                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++)
                {
                    if (IsNonFinite(array[i])) array[i] = null;
                    else Sanitise(array[i]);
                }
                break;
        }
    }

    private static bool IsNonFinite(JsonNode? node) =>
        node is JsonValue v && ((v.TryGetValue(out double d) && !double.IsFinite(d)) || (v.TryGetValue(out float f) && !float.IsFinite(f)));

    public void Dispose() => _out.Dispose();
}
