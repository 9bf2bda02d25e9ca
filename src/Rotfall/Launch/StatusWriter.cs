using System.Text.Json.Nodes;
using Rotfall.Platform.Core;

namespace Rotfall.Launch;

/// <summary>
/// Writes one JSON object per line, once per second of wall time: at least {"t", "scene", "fps"}. Other parts of
/// the program add their fields through <see cref="Contributors"/>.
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
        _out.WriteLine(line.ToJsonString());
    }

    public void Dispose() => _out.Dispose();
}
