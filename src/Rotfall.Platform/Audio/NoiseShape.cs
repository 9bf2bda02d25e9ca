namespace Rotfall.Platform.Audio;

/// <summary>How the synthesiser colours a noise burst.</summary>
internal enum NoiseShape
{
    LowPass,
    HighPass,
    BandPass,
}
