namespace Rotfall.Platform.Audio;

/// <summary>
/// Stereo frames passed from the main loop, which mixes ahead, to a device thread, which takes whatever amount its
/// period asks for. One writer and one reader, each owning its own index; nothing else is shared. The writer keeps
/// the device's largest request plus one and a half game frames buffered, so a device with long periods or a slow
/// frame does not run dry, while latency stays as low as the device allows.
/// </summary>
internal sealed class AudioRing
{
    public const int CapacityFrames = 1 << 15;
    public const int ChunkFrames = 256;
    private const int Mask = CapacityFrames - 1;
    private const int UnknownFrameFrames = 2048; // about 1/20 s

    private readonly float[] _frames = new float[CapacityFrames * 2];
    private readonly float[] _chunk = new float[ChunkFrames * 2];
    private readonly int _baseFill;
    private long _written; // writer
    private long _read; // reader
    private int _largestRequest; // reader writes, writer reads
    private int _underruns;

    public AudioRing(int baseFillFrames) => _baseFill = Math.Clamp(baseFillFrames, ChunkFrames, CapacityFrames / 4);

    /// <summary>Times the reader found fewer frames than it needed after sound had started.</summary>
    public int Underruns => Volatile.Read(ref _underruns);

    public int LargestRequest => Volatile.Read(ref _largestRequest);

    public long Buffered => Math.Max(0, Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>
    /// Writer: mixes chunks until the fill target is reached. gameFrameFrames is the length of the game frame
    /// just gone, in output frames; 0 when unknown (the first frame), which is taken as a slow one.
    /// </summary>
    public void TopUp(AudioMixer mixer, int gameFrameFrames)
    {
        // Until the next top-up the device takes about one game frame, plus one request if its period ends just
        // after this; half a game frame more absorbs frames that run a little long.
        var frame = gameFrameFrames <= 0 ? UnknownFrameFrames : Math.Min(gameFrameFrames, CapacityFrames / 4);
        var target = Math.Max(_baseFill, LargestRequest) + frame + frame / 2 + ChunkFrames;
        target = Math.Min(target, CapacityFrames - ChunkFrames);
        var written = _written;
        var buffered = written - Volatile.Read(ref _read);
        while (buffered < target)
        {
            mixer.Render(_chunk);
            // the capacity is a multiple of the chunk, so a chunk never straddles the end
            _chunk.AsSpan().CopyTo(_frames.AsSpan((int)(written & Mask) * 2, ChunkFrames * 2));
            written += ChunkFrames;
            buffered += ChunkFrames;
            Volatile.Write(ref _written, written);
        }
    }

    /// <summary>Reader: fills the output with the next frames, silence for any that are missing.</summary>
    public void Read(Span<float> output, int frames)
    {
        if (frames > _largestRequest) Volatile.Write(ref _largestRequest, frames);
        var read = _read;
        var available = (int)Math.Clamp(Volatile.Read(ref _written) - read, 0, frames);
        var done = 0;
        while (done < available)
        {
            var at = (int)((read + done) & Mask);
            var n = Math.Min(available - done, CapacityFrames - at);
            _frames.AsSpan(at * 2, n * 2).CopyTo(output.Slice(done * 2, n * 2));
            done += n;
        }
        if (available < frames)
        {
            output.Slice(available * 2, (frames - available) * 2).Clear();
            if (Volatile.Read(ref _written) > 0) Interlocked.Increment(ref _underruns); // before the first mix nothing is missed
        }
        Volatile.Write(ref _read, read + available);
    }
}
