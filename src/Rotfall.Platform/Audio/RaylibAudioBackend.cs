using Raylib_cs;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Audio;

/// <summary>
/// The sound device through Raylib: one stereo float stream fed from the mixer on the main loop. Opening fails
/// softly (no library, no device, device taken) and the caller falls back to silence.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    // The device is one per process (Raylib keeps it globally); a second windowed runtime stays silent.
    private static int s_deviceInUse;

    private readonly AudioStream _stream;
    private readonly float[] _buffer;
    private readonly int _frames;
    private bool _disposed;

    private RaylibAudioBackend(AudioStream stream, int frames)
    {
        _stream = stream;
        _frames = frames;
        _buffer = new float[frames * 2];
    }

    public string Name => "Raylib";
    public bool IsAudible => !_disposed;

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
            deviceOpened = true;
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Warning("Audio: no sound device could be opened; playing silently.");
                Release(deviceOpened);
                return null;
            }
            var frames = Math.Clamp(options.BufferFrames, 256, 16384);
            Raylib.SetAudioStreamBufferSizeDefault(frames);
            var stream = Raylib.LoadAudioStream((uint)options.OutputSampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                log.Warning("Audio: the sound device refused an output stream; playing silently.");
                Release(deviceOpened);
                return null;
            }
            var backend = new RaylibAudioBackend(stream, frames);
            Raylib.PlayAudioStream(stream);
            log.Info($"Audio: sound device open ({options.OutputSampleRate} Hz, {frames}-frame buffers).");
            return backend;
        }
        catch (Exception e)
        {
            // A missing native library or audio stack must never take the game down.
            log.Warning($"Audio: sound unavailable ({e.GetType().Name}: {e.Message}); playing silently.");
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
        // Two buffers at most: more would only mean the frame stalled and the device already ran dry.
        for (var k = 0; k < 2 && Raylib.IsAudioStreamProcessed(_stream); k++)
        {
            mixer.Render(_buffer);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, _frames);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
        }
        finally
        {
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
