namespace Rotfall.Game.Content.Maps;

/// <summary>
/// A small seeded generator for laying out a map. Every client must place the same trees and rocks, so the map
/// never draws from the runtime's random source and never depends on the framework's generator.
/// </summary>
public sealed class MapRandom
{
    private ulong _state;

    public MapRandom(ulong seed) => _state = seed == 0 ? 0x9E3779B97F4A7C15ul : seed;

    /// <summary>Next value in [0, 1).</summary>
    public float Value()
    {
        // xorshift64*
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        var r = _state * 0x2545F4914F6CDD1Dul;
        return (r >> 40) / (float)(1ul << 24);
    }

    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>An integer in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(Value() * (max - min)) % (max - min);

    public bool Chance(float p) => Value() < p;
}
