/*
 * Walks forward through a byte span, with Take as the one place that checks bounds and moves the
 * position. The typed reads ask Take for their bytes and convert them as little-endian; counts and
 * strings start with a variable-length number that is checked before it is used. The position and
 * the first error are the only changing state, so pass the struct by reference: a copy would
 * advance and fail on its own. A typical caller chains reads, then calls ExpectEnd to reject
 * leftover bytes.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Unicode;

namespace Rotfall.Protocol;

/// <summary>
/// Bounds-checked reader over one datagram. Every read returns false on bad input and records the
/// first error in <see cref="Error"/>; after an error every further read fails too, so callers can
/// chain reads and test once. Nothing here throws on malformed bytes.
/// </summary>
public ref struct WireReader
{
    /// <summary>
    /// A view of the caller's buffer, not a copy. Spans handed out by the reader point into the
    /// same memory, so the buffer must stay unchanged while they are in use.
    /// </summary>
    private readonly ReadOnlySpan<byte> _data;
    /// <summary>
    /// Stays between 0 and the data length, and only Take moves it.
    /// </summary>
    private int _position;
    private WireError _error;

    public WireReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
        _error = WireError.None;
    }

    public readonly int Position => _position;

    public readonly int Remaining => _data.Length - _position;

    public readonly bool Failed => _error != WireError.None;

    public readonly WireError Error => _error;

    /// <summary>
    /// Says nothing about success: a bool byte of 2 at the very end leaves the reader both at the
    /// end and failed, which is why ExpectEnd tests both.
    /// </summary>
    public readonly bool AtEnd => _position == _data.Length;

    /// <summary>The bytes from <paramref name="start"/> up to the current position.</summary>
    public readonly ReadOnlySpan<byte> Slice(int start) => _data[start.._position];

    /// <summary>Bytes already read, from <paramref name="start"/> up to <paramref name="end"/>.</summary>
    public readonly ReadOnlySpan<byte> Slice(int start, int end) => _data[start..Math.Min(end, _position)];

    public readonly ReadOnlySpan<byte> RemainingSpan => _data[_position..];

    /// <summary>Records an error found by a caller (wrong type, value out of range); keeps the first one.</summary>
    public bool Fail(WireError error)
    {
        // Later errors are usually consequences of the first, so only the first is kept. The
        // constant false result lets callers write return Fail(...).
        if (_error == WireError.None)
        {
            _error = error;
        }

        return false;
    }

    /// <summary>Succeeds only if every byte was consumed.</summary>
    public bool ExpectEnd() => !Failed && (AtEnd || Fail(WireError.TrailingBytes));

    /// <summary>
    /// On failure the position stays where it was. A count of 0 succeeds with an empty span, even
    /// at the end of the data.
    /// </summary>
    private bool Take(int count, out ReadOnlySpan<byte> span)
    {
        // Comparing with Remaining avoids adding the count to the position, which could overflow
        // for a large count.
        if (Failed || count < 0 || count > Remaining)
        {
            span = default;
            if (!Failed)
            {
                Fail(WireError.Truncated);
            }

            return false;
        }

        span = _data.Slice(_position, count);
        _position += count;
        return true;
    }

    /// <summary>
    /// As in the other numeric reads, a failure gives 0, which looks like a real value; only the
    /// return value tells them apart.
    /// </summary>
    public bool TryReadByte(out byte value)
    {
        if (Take(1, out var s))
        {
            value = s[0];
            return true;
        }

        value = 0;
        return false;
    }

    public bool TryReadBool(out bool value)
    {
        value = false;
        if (!TryReadByte(out byte b))
        {
            return false;
        }

        // Only 0 and 1 are accepted, so each bool has exactly one encoding.
        if (b > 1)
        {
            return Fail(WireError.InvalidBool);
        }

        value = b == 1;
        return true;
    }

    public bool TryReadUInt16(out ushort value)
    {
        if (Take(2, out var s))
        {
            value = BinaryPrimitives.ReadUInt16LittleEndian(s);
            return true;
        }

        value = 0;
        return false;
    }

    public bool TryReadInt32(out int value)
    {
        if (Take(4, out var s))
        {
            value = BinaryPrimitives.ReadInt32LittleEndian(s);
            return true;
        }

        value = 0;
        return false;
    }

    public bool TryReadUInt32(out uint value)
    {
        if (Take(4, out var s))
        {
            value = BinaryPrimitives.ReadUInt32LittleEndian(s);
            return true;
        }

        value = 0;
        return false;
    }

    public bool TryReadInt64(out long value)
    {
        if (Take(8, out var s))
        {
            value = BinaryPrimitives.ReadInt64LittleEndian(s);
            return true;
        }

        value = 0;
        return false;
    }

    /// <summary>
    /// Takes the bits as they are, so NaN and infinities come through as successful reads. Callers
    /// that need finite numbers must test for them, as Placement does.
    /// </summary>
    public bool TryReadSingle(out float value)
    {
        if (Take(4, out var s))
        {
            value = BinaryPrimitives.ReadSingleLittleEndian(s);
            return true;
        }

        value = 0;
        return false;
    }

    public bool TryReadDouble(out double value)
    {
        if (Take(8, out var s))
        {
            value = BinaryPrimitives.ReadDoubleLittleEndian(s);
            return true;
        }

        value = 0;
        return false;
    }

    /// <summary>
    /// Each byte carries seven bits, lowest group first, and a set high bit means another byte
    /// follows. The bytes 0xAC 0x02 give 44 + (2 &lt;&lt; 7) = 300. On failure the out value may
    /// hold the groups read so far.
    /// </summary>
    public bool TryReadVarUInt(out uint value)
    {
        value = 0;
        int shift = 0;
        for (int i = 0; i < 5; i++)
        {
            if (!TryReadByte(out byte b))
            {
                return false;
            }

            // Four bytes have supplied 28 bits, so the fifth may add only 4 more. Anything above
            // 0x0F would overflow 32 bits or announce a sixth byte.
            if (i == 4 && b > 0x0F)
            {
                return Fail(WireError.VarIntOverflow);
            }

            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return true;
            }

            shift += 7;
        }

        return Fail(WireError.VarIntOverflow);
    }

    /// <summary>Reads an element count and checks it against the bytes left (each element needs at
    /// least <paramref name="minBytesPerElement"/>) and an absolute cap.</summary>
    public bool TryReadCount(out int count, int minBytesPerElement = 1, int max = ProtocolLimits.MaxElements)
    {
        count = 0;
        if (!TryReadVarUInt(out uint raw))
        {
            return false;
        }

        // Remaining is taken after the count's own bytes were consumed. The product is computed as
        // long so it cannot wrap: 5 elements of at least 4 bytes with 16 bytes left give 20 > 16
        // and are refused.
        if (raw > (uint)max || (long)raw * Math.Max(1, minBytesPerElement) > Remaining)
        {
            return Fail(WireError.CountTooLarge);
        }

        count = (int)raw;
        return true;
    }

    public bool TryReadVector2(out Vector2 value)
    {
        // All components are taken in one step, so a cut-off vector fails without consuming part
        // of it.
        if (Take(8, out var s))
        {
            value = new Vector2(
                BinaryPrimitives.ReadSingleLittleEndian(s),
                BinaryPrimitives.ReadSingleLittleEndian(s[4..]));
            return true;
        }

        value = default;
        return false;
    }

    public bool TryReadVector3(out Vector3 value)
    {
        if (Take(12, out var s))
        {
            value = new Vector3(
                BinaryPrimitives.ReadSingleLittleEndian(s),
                BinaryPrimitives.ReadSingleLittleEndian(s[4..]),
                BinaryPrimitives.ReadSingleLittleEndian(s[8..]));
            return true;
        }

        value = default;
        return false;
    }

    public bool TryReadQuaternion(out Quaternion value)
    {
        if (Take(16, out var s))
        {
            // Components travel in the order X, Y, Z, W and are neither normalised nor checked
            // here.
            value = new Quaternion(
                BinaryPrimitives.ReadSingleLittleEndian(s),
                BinaryPrimitives.ReadSingleLittleEndian(s[4..]),
                BinaryPrimitives.ReadSingleLittleEndian(s[8..]),
                BinaryPrimitives.ReadSingleLittleEndian(s[12..]));
            return true;
        }

        value = default;
        return false;
    }

    /// <summary>Reads the UTF-8 bytes of a string without decoding it (validated, no allocation).</summary>
    public bool TryReadStringBytes(out ReadOnlySpan<byte> utf8, int maxBytes = ProtocolLimits.MaxStringBytes)
    {
        utf8 = default;
        if (!TryReadVarUInt(out uint length))
        {
            return false;
        }

        // The length counts bytes, not characters. It is tested as unsigned before the cast below,
        // since a value above int.MaxValue would turn negative.
        if (length > (uint)maxBytes)
        {
            return Fail(WireError.StringTooLong);
        }

        if (!Take((int)length, out utf8))
        {
            return false;
        }

        if (!Utf8.IsValid(utf8))
        {
            // The bytes are already consumed at this point, but the recorded error makes all
            // further reads fail, so the position no longer matters.
            utf8 = default;
            return Fail(WireError.InvalidUtf8);
        }

        return true;
    }

    public bool TryReadString(out string value, int maxBytes = ProtocolLimits.MaxStringBytes)
    {
        if (TryReadStringBytes(out var utf8, maxBytes))
        {
            // The bytes are known to be valid UTF-8, so decoding does not slip in replacement
            // characters. The result is never null, even on failure.
            value = utf8.Length == 0 ? string.Empty : Encoding.UTF8.GetString(utf8);
            return true;
        }

        value = string.Empty;
        return false;
    }

    public bool TrySkipString(int maxBytes = ProtocolLimits.MaxStringBytes) => TryReadStringBytes(out _, maxBytes);

    /// <summary>
    /// Returns a view into the datagram; a caller that keeps the bytes must copy them, as the
    /// byte[] branch of ScalarWireType does.
    /// </summary>
    public bool TryReadBytes(int count, out ReadOnlySpan<byte> bytes) => Take(count, out bytes);
}
