using System.Numerics;

namespace Rotfall.Protocol;

/// <summary>
/// A unit rotation in six bytes ("smallest three"): the index of the largest component in two bits,
/// then the other three in 15 bits each, scaled from ±1/√2 (a unit quaternion's smaller components
/// never leave that range). The largest is rebuilt from unit length and taken positive (q and -q are
/// the same rotation). A turned vector is off by at most about 0.01°. Decoding never yields a non-finite or
/// zero-length value, whatever the bytes.
/// </summary>
public static class PackedRotation
{
    public const int Size = 6;

    private const int Bits = 15;
    private const int Mask = (1 << Bits) - 1;

    /// <summary>An even number of steps, so that zero (the common case: a turn about one axis) is exact.</summary>
    private const int Max = Mask - 1;
    private const float Range = 0.70710678f;

    /// <summary>Writes <paramref name="q"/> normalised; a non-finite or zero rotation goes as identity.</summary>
    public static void Write(WireWriter w, Quaternion q)
    {
        float lengthSquared = q.LengthSquared();
        q = float.IsFinite(lengthSquared) && lengthSquared > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
        Span<float> c = stackalloc float[] { q.X, q.Y, q.Z, q.W };
        int largest = 0;
        for (int i = 1; i < 4; i++)
        {
            if (MathF.Abs(c[i]) > MathF.Abs(c[largest]))
            {
                largest = i;
            }
        }

        float sign = c[largest] < 0 ? -1f : 1f;
        ulong packed = (ulong)largest;
        int shift = 2;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest)
            {
                continue;
            }

            float unit = Math.Clamp(((c[i] * sign / Range) + 1f) * 0.5f, 0f, 1f);
            packed |= (ulong)(uint)MathF.Round(unit * Max) << shift;
            shift += Bits;
        }

        for (int i = 0; i < Size; i++)
        {
            w.WriteByte((byte)(packed >> (8 * i)));
        }
    }

    public static bool TryRead(ref WireReader r, out Quaternion q)
    {
        q = Quaternion.Identity;
        if (!r.TryReadBytes(Size, out var bytes))
        {
            return false;
        }

        ulong packed = 0;
        for (int i = 0; i < Size; i++)
        {
            packed |= (ulong)bytes[i] << (8 * i);
        }

        int largest = (int)(packed & 3);
        Span<float> c = stackalloc float[4];
        float sum = 0;
        int shift = 2;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest)
            {
                continue;
            }

            float unit = (float)((packed >> shift) & Mask) / Max;
            c[i] = ((unit * 2f) - 1f) * Range;
            sum += c[i] * c[i];
            shift += Bits;
        }

        // Forged bytes can put the three past unit length; the largest is then zero and the rest is scaled back.
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        q = Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
        return true;
    }
}
