using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Backends;

/// <summary>
/// The sound device through Raylib: one stereo float stream. The main loop mixes ahead into an <see cref="AudioRing"/>
/// and the device's own thread takes from it through the stream callback, so the device may ask for any amount at
/// any time (its period differs per system) without gaps; the ring is the only thing the two threads share.
/// Opening fails softly (no library, no device, device taken) and the caller falls back to silence.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    // The device is one per process (Raylib keeps it globally), so its callback finds the backend here; a second
    // windowed runtime stays silent.
    private static int s_deviceInUse;
    private static volatile RaylibAudioBackend? s_active;

    private readonly AudioStream _stream;
    private readonly AudioRing _ring;
    private readonly int _sampleRate;
    private long _lastPump;
    private bool _disposed;

    private RaylibAudioBackend(AudioStream stream, AudioOptions options)
    {
        _stream = stream;
        _sampleRate = options.OutputSampleRate;
        _ring = new AudioRing(options.BufferFrames);
    }

    public string Name => "Raylib";
    public bool IsAudible => !_disposed;

    /// <summary>Times the device found the ring empty (the main loop stalled longer than the buffered sound).</summary>
    public int Underruns => _ring.Underruns;

    public static RaylibAudioBackend? TryOpen(AudioOptions options, Logger log)
    {
        if (Interlocked.CompareExchange(ref s_deviceInUse, 1, 0) != 0)
        {
            log.Warning("Audio: the sound device is already used by another runtime; this one stays silent.");
            return null;
        }
        var deviceOpened = false;
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Warning("Audio: no sound device could be opened; playing silently.");
                Release(false);
                return null;
            }
            deviceOpened = true;
            var stream = Raylib.LoadAudioStream((uint)options.OutputSampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                log.Warning("Audio: the sound device refused an output stream; playing silently.");
                Release(true);
                return null;
            }
            var backend = new RaylibAudioBackend(stream, options);
            s_active = backend;
            Raylib.SetAudioStreamCallback(stream, &FillFromRing);
            Raylib.PlayAudioStream(stream);
            log.Info($"Audio: sound device open ({options.OutputSampleRate} Hz).");
            return backend;
        }
        catch (Exception e)
        {
            // A missing native library or audio stack must never take the game down.
            log.Warning($"Audio: sound unavailable ({e.GetType().Name}: {e.Message}); playing silently.");
            s_active = null;
            try
            {
                Release(deviceOpened);
            }
            catch (Exception)
            {
                Volatile.Write(ref s_deviceInUse, 0);
            }
            return null;
        }
    }

    public void Pump(AudioMixer mixer)
    {
        if (_disposed) return;
        // the device runs on wall time, whatever the game clock's scale
        var now = Stopwatch.GetTimestamp();
        var frameTime = _lastPump == 0 ? 0.0 : Math.Min(Stopwatch.GetElapsedTime(_lastPump, now).TotalSeconds, 0.25);
        _lastPump = now;
        _ring.TopUp(mixer, (int)(frameTime * _sampleRate));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillFromRing(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        var backend = s_active;
        if (backend == null) output.Clear();
        else backend._ring.Read(output, (int)frames);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            Raylib.StopAudioStream(_stream);
            s_active = null;
            Raylib.UnloadAudioStream(_stream);
        }
        finally
        {
            s_active = null;
            Release(true);
        }
    }

    private static void Release(bool deviceOpened)
    {
        try
        {
            if (deviceOpened) Raylib.CloseAudioDevice();
        }
        finally
        {
            Volatile.Write(ref s_deviceInUse, 0);
        }
    }
}
