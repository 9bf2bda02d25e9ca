using Rotfall.Platform.Core;

namespace Rotfall.Platform.Hosting;

/// <summary>
/// Screenshots to PNG files. A request is fulfilled at the end of the frame's drawing; without a window it is
/// refused with a log line.
/// </summary>
public sealed class ScreenCapture
{
    private readonly Runtime _runtime;
    private readonly Queue<(string Path, Action<bool>? Done)> _pending = new();

    private ScreenCapture(Runtime runtime) => _runtime = runtime;

    public static ScreenCapture Of(Runtime runtime) =>
        runtime.Services.Find<ScreenCapture>() ?? runtime.Services.GetOrAdd(() => new ScreenCapture(runtime));

    public int PendingCount => _pending.Count;

    public void Request(string path, Action<bool>? done = null)
    {
        if (!Display.Of(_runtime).IsWindowed)
        {
            _runtime.Log.Warning($"Screenshot {path} skipped: no window.");
            done?.Invoke(false);
            return;
        }
        _pending.Enqueue((path, done));
    }

    internal bool TryDequeue(out (string Path, Action<bool>? Done) request) => _pending.TryDequeue(out request);
}
