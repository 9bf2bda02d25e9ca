/*
 * Builds a message in one array that grows by doubling and is kept from one message to the next.
 * Each append goes through Grow, which makes room, advances the length and hands back the exact
 * slice to fill. A caller writes the fields in wire order, takes the result from WrittenSpan or
 * WrittenMemory, and calls Reset before starting the next message.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Rotfall.Protocol;

/// <summary>
/// Growable little-endian byte buffer for building one message at a time. Reuse an instance
/// (<see cref="Reset"/>) on hot paths so forwarding and sending do not allocate per message.
/// </summary>
public sealed class WireWriter
{
    private byte[] _buffer;
    private int _length;

    public WireWriter(int initialCapacity = 256)
    {
        // The floor of 16 matters to Grow: doubling an empty array's length gives zero again, so
        // its loop would never end.
        _buffer = new byte[Math.Max(16, initialCapacity)];
    }

    public int Length => _length;

    /// <summary>
    /// A view of the live buffer, not a copy. Writing after Reset changes the bytes under it, and a
    /// write that resizes leaves it on the old array.
    /// </summary>
    public ReadOnlySpan<byte> WrittenSpan => new(_buffer, 0, _length);

    public ReadOnlyMemory<byte> WrittenMemory => new(_buffer, 0, _length);

    public byte[] ToArray() => WrittenSpan.ToArray();

    public void Reset() => _length = 0;

    private Span<byte> Grow(int count)
    {
        int needed = _length + count;
        if (needed > _buffer.Length)
        {
            // With 250 bytes written in a 256-byte array and 800 more asked for, needed is 1050
            // and the size goes 512, 1024, 2048.
            int size = _buffer.Length * 2;
            while (size < needed)
            {
                size *= 2;
            }

            Array.Resize(ref _buffer, size);
        }

        // Sliced after the resize so that it lies in the new array. It may still hold bytes of an
        // earlier message, so the caller must fill all of it.
        var span = new Span<byte>(_buffer, _length, count);
        _length = needed;
        return span;
    }

    public void WriteByte(byte value) => Grow(1)[0] = value;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Grow(2), value);

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Grow(4), value);

    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Grow(4), value);

    public void WriteInt64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Grow(8), value);

    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Grow(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Grow(8), value);

    /// <summary>Unsigned LEB128, at most five bytes.</summary>
    public void WriteVarUInt(uint value)
    {
        while (value >= 0x80)
        {
            // Seven bits go out per byte, lowest first, with the top bit meaning more follow: 300
            // becomes 0xAC, then 0x02.
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }

        WriteByte((byte)value);
    }

    public void WriteVector2(Vector2 v)
    {
        var span = Grow(8);
        BinaryPrimitives.WriteSingleLittleEndian(span, v.X);
        BinaryPrimitives.WriteSingleLittleEndian(span[4..], v.Y);
    }

    public void WriteVector3(Vector3 v)
    {
        var span = Grow(12);
        BinaryPrimitives.WriteSingleLittleEndian(span, v.X);
        BinaryPrimitives.WriteSingleLittleEndian(span[4..], v.Y);
        BinaryPrimitives.WriteSingleLittleEndian(span[8..], v.Z);
    }

    public void WriteQuaternion(Quaternion q)
    {
        var span = Grow(16);
        BinaryPrimitives.WriteSingleLittleEndian(span, q.X);
        BinaryPrimitives.WriteSingleLittleEndian(span[4..], q.Y);
        BinaryPrimitives.WriteSingleLittleEndian(span[8..], q.Z);
        BinaryPrimitives.WriteSingleLittleEndian(span[12..], q.W);
    }

    /// <summary>A non-null string: byte length as a var-uint, then UTF-8.</summary>
    public void WriteString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        // Measured first because the prefix precedes the text and counts bytes, not characters:
        // "é" has prefix 2, and an empty string is a single zero byte.
        int count = Encoding.UTF8.GetByteCount(value);
        WriteVarUInt((uint)count);
        Encoding.UTF8.GetBytes(value, Grow(count));
    }

    /// <summary>A byte already written (for fields filled in bit by bit).</summary>
    public byte ByteAt(int index) => _buffer.AsSpan(0, _length)[index];

    /// <summary>Overwrites a byte already written.</summary>
    public void Patch(int index, byte value) => _buffer.AsSpan(0, _length)[index] = value;

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Grow(bytes.Length));
}
