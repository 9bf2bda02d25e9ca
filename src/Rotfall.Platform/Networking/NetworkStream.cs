using System.Buffers.Binary;
using System.Numerics;
using Rotfall.Protocol;

namespace Rotfall.Platform.Networking;

/// <summary>
/// The values of one view in one network tick. The owner writes them; the other copies read the same
/// values in the same order. The typed calls (<see cref="WriteVector3"/> / <see cref="ReadVector3"/>
/// and the rest) carry no type on the wire, only the value, packed: bools share bytes eight at a
/// time, ints are variable-length, a rotation takes six bytes. <see cref="SendNext"/> /
/// <see cref="ReceiveNext"/> carry any value the network can, each with its type (a byte more, and a
/// boxed value on the reading side).
/// </summary>
/// <remarks>On the reading side a value that cannot be read (past the end of what the owner wrote,
/// malformed, or a number that is not finite) comes back as its default (zero, false, identity, null)
/// and <see cref="IsValid"/> turns false; observers check it before they apply what they read, and the
/// client counts the entry as refused.</remarks>
public sealed class NetworkStream
{
    private WireWriter? _writer;
    private Action<string>? _warn;
    private int _bitAt = -1;
    private int _bitsUsed = 8;

    private byte[] _data = Array.Empty<byte>();
    private int _position;
    private int _end;
    private byte _bits;

    internal NetworkStream()
    {
    }

    public bool IsWriting { get; private set; }

    public bool IsReading => !IsWriting;

    /// <summary>Set on the owner's side when this tick may reach a copy that missed the earlier ones
    /// (a player just came in, the view just became this client's, or the periodic refresh): an
    /// observer that leaves out values which have not changed writes them all now.</summary>
    public bool Refresh { get; internal set; }

    /// <summary>False once a read failed in this tick (reading side).</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>Why the first read failed, for the client's log line.</summary>
    internal string? Problem { get; private set; }

    internal void BeginWrite(WireWriter writer, Action<string> warn)
    {
        IsWriting = true;
        IsValid = true;
        Refresh = false;
        _writer = writer;
        _warn = warn;
        _bitAt = -1;
        _bitsUsed = 8;
    }

    /// <summary>Reads straight out of the received packet; nothing is copied.</summary>
    internal void BeginRead(byte[] data, int offset, int length)
    {
        IsWriting = false;
        IsValid = true;
        Problem = null;
        _data = data;
        _position = offset;
        _end = offset + length;
        _bitsUsed = 8;
    }

    /// <summary>Lets go of the packet once the observers are done with it.</summary>
    internal void EndRead() => _data = Array.Empty<byte>();

    // ---------------------------------------------------------------- writing

    public void WriteBool(bool value)
    {
        if (_writer is not { } w || !IsWriting)
        {
            return;
        }

        if (_bitsUsed == 8)
        {
            _bitAt = w.Length;
            w.WriteByte(0);
            _bitsUsed = 0;
        }

        if (value)
        {
            w.Patch(_bitAt, (byte)(w.ByteAt(_bitAt) | (1 << _bitsUsed)));
        }

        _bitsUsed++;
    }

    public void WriteByte(byte value)
    {
        if (IsWriting)
        {
            _writer?.WriteByte(value);
        }
    }

    /// <summary>One byte: the value cut to [<paramref name="min"/>, <paramref name="max"/>] in 255 steps (a blend
    /// weight, a pitch, a speed); not finite goes as zero (cut to the range).</summary>
    public void WriteScaledByte(float value, float min, float max)
    {
        float share = Math.Clamp(((float.IsFinite(value) ? value : 0f) - min) / (max - min), 0f, 1f);
        WriteByte((byte)MathF.Round(share * 255f));
    }

    /// <summary>Variable length: small numbers of either sign take one byte.</summary>
    public void WriteInt(int value)
    {
        if (IsWriting)
        {
            _writer?.WriteVarUInt((uint)((value << 1) ^ (value >> 31)));
        }
    }

    public void WriteFloat(float value)
    {
        if (IsWriting)
        {
            _writer?.WriteSingle(Finite(value));
        }
    }

    /// <summary>Two bytes, about three significant digits (speeds, blend weights).</summary>
    public void WriteHalf(float value)
    {
        if (IsWriting)
        {
            _writer?.WriteUInt16(BitConverter.HalfToUInt16Bits((Half)Finite(value)));
        }
    }

    public void WriteVector2(Vector2 value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
    }

    public void WriteVector3(Vector3 value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
        WriteFloat(value.Z);
    }

    /// <summary>A position, as short as its size allows: two bits (shared with the bools) say how it
    /// travels — 2 bytes an axis in centimetres within 327 m of the origin, 3 bytes an axis in 1/256 m
    /// within 32 km, else 4-byte floats.</summary>
    public void WritePosition(Vector3 value)
    {
        if (!IsWriting || _writer is not { } w)
        {
            return;
        }

        value = new Vector3(Finite(value.X), Finite(value.Y), Finite(value.Z));
        float largest = MathF.Max(MathF.Abs(value.X), MathF.Max(MathF.Abs(value.Y), MathF.Abs(value.Z)));
        int mode = largest < ShortPositionRange ? 1 : largest < MediumPositionRange ? 2 : 0;
        WriteBool((mode & 1) != 0);
        WriteBool((mode & 2) != 0);
        switch (mode)
        {
            case 1:
                w.WriteUInt16((ushort)(short)MathF.Round(value.X * ShortPositionSteps));
                w.WriteUInt16((ushort)(short)MathF.Round(value.Y * ShortPositionSteps));
                w.WriteUInt16((ushort)(short)MathF.Round(value.Z * ShortPositionSteps));
                break;
            case 2:
                WriteInt24(w, (int)MathF.Round(value.X * MediumPositionSteps));
                WriteInt24(w, (int)MathF.Round(value.Y * MediumPositionSteps));
                WriteInt24(w, (int)MathF.Round(value.Z * MediumPositionSteps));
                break;
            default:
                w.WriteSingle(value.X);
                w.WriteSingle(value.Y);
                w.WriteSingle(value.Z);
                break;
        }
    }

    private const float ShortPositionSteps = 100f;
    private const float ShortPositionRange = 327f;
    private const float MediumPositionSteps = 256f;
    private const float MediumPositionRange = 32_000f;

    private static void WriteInt24(WireWriter w, int value)
    {
        w.WriteByte((byte)value);
        w.WriteByte((byte)(value >> 8));
        w.WriteByte((byte)(value >> 16));
    }

    /// <summary>Six bytes; the rotation is normalised (a zero or non-finite one goes as identity).</summary>
    public void WriteRotation(Quaternion value)
    {
        if (IsWriting && _writer is { } w)
        {
            if (!NetworkValues.IsFinite(value))
            {
                _warn?.Invoke("state stream rotation not finite, sent as identity");
            }

            PackedRotation.Write(w, value);
        }
    }

    /// <summary>A string or null.</summary>
    public void WriteString(string? value)
    {
        if (IsWriting && _writer is { } w)
        {
            w.WriteBool(value is not null);
            if (value is not null)
            {
                w.WriteString(value);
            }
        }
    }

    /// <summary>Writes the next value with its type (owner only). Values the wire cannot carry are sent as null.</summary>
    public void SendNext(object? value)
    {
        if (!IsWriting || _writer is null)
        {
            return;
        }

        if (value is Enum e)
        {
            value = Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture);
        }

        string? why = ValueCodec.Check(value) ?? (NetworkValues.IsFinite(value) ? null : "a number is not finite");
        if (why is not null)
        {
            _warn?.Invoke($"state stream value not sent: {why}");
            value = null;
        }

        ValueCodec.Write(_writer, value);
    }

    private float Finite(float value)
    {
        if (float.IsFinite(value))
        {
            return value;
        }

        _warn?.Invoke("state stream value not finite, sent as 0");
        return 0f;
    }

    // ---------------------------------------------------------------- reading

    private WireReader Reader() => new(new ReadOnlySpan<byte>(_data, _position, IsValid ? _end - _position : 0));

    private void Advance(ref WireReader r)
    {
        if (r.Failed)
        {
            Fail(r.Error == WireError.Truncated ? "it ends early" : $"a value is malformed ({r.Error})");
        }
        else
        {
            _position += r.Position;
        }
    }

    private void Fail(string problem)
    {
        if (IsValid)
        {
            IsValid = false;
            Problem = problem;
        }
    }

    private bool CanRead => !IsWriting && IsValid;

    public bool ReadBool()
    {
        if (!CanRead)
        {
            return false;
        }

        if (_bitsUsed == 8)
        {
            var r = Reader();
            r.TryReadByte(out _bits);
            Advance(ref r);
            if (!IsValid)
            {
                return false;
            }

            _bitsUsed = 0;
        }

        return (_bits & (1 << _bitsUsed++)) != 0;
    }

    public byte ReadByte()
    {
        if (!CanRead)
        {
            return 0;
        }

        var r = Reader();
        r.TryReadByte(out byte value);
        Advance(ref r);
        return IsValid ? value : (byte)0;
    }

    /// <summary>A value as <see cref="WriteScaledByte"/> sent it: always within the range.</summary>
    public float ReadScaledByte(float min, float max) => min + (ReadByte() / 255f * (max - min));

    public int ReadInt()
    {
        if (!CanRead)
        {
            return 0;
        }

        var r = Reader();
        r.TryReadVarUInt(out uint raw);
        Advance(ref r);
        return IsValid ? (int)(raw >> 1) ^ -(int)(raw & 1) : 0;
    }

    public float ReadFloat()
    {
        if (!CanRead)
        {
            return 0f;
        }

        var r = Reader();
        r.TryReadSingle(out float value);
        Advance(ref r);
        return CheckFinite(value);
    }

    public float ReadHalf()
    {
        if (!CanRead)
        {
            return 0f;
        }

        var r = Reader();
        r.TryReadUInt16(out ushort raw);
        Advance(ref r);
        return CheckFinite((float)BitConverter.UInt16BitsToHalf(raw));
    }

    private float CheckFinite(float value)
    {
        if (!IsValid)
        {
            return 0f;
        }

        if (!float.IsFinite(value))
        {
            Fail("a value is not finite");
            return 0f;
        }

        return value;
    }

    public Vector2 ReadVector2()
    {
        var v = new Vector2(ReadFloat(), ReadFloat());
        return IsValid ? v : Vector2.Zero;
    }

    public Vector3 ReadVector3()
    {
        var v = new Vector3(ReadFloat(), ReadFloat(), ReadFloat());
        return IsValid ? v : Vector3.Zero;
    }

    /// <summary>A position as <see cref="WritePosition"/> sent it.</summary>
    public Vector3 ReadPosition()
    {
        int mode = (ReadBool() ? 1 : 0) | (ReadBool() ? 2 : 0);
        if (!CanRead)
        {
            return Vector3.Zero;
        }

        var r = Reader();
        Vector3 v;
        switch (mode)
        {
            case 1:
                r.TryReadUInt16(out ushort x);
                r.TryReadUInt16(out ushort y);
                r.TryReadUInt16(out ushort z);
                v = new Vector3((short)x, (short)y, (short)z) / ShortPositionSteps;
                break;
            case 2:
                v = new Vector3(ReadInt24(ref r), ReadInt24(ref r), ReadInt24(ref r)) / MediumPositionSteps;
                break;
            case 0:
                r.TryReadSingle(out float fx);
                r.TryReadSingle(out float fy);
                r.TryReadSingle(out float fz);
                v = new Vector3(fx, fy, fz);
                break;
            default:
                r.Fail(WireError.OutOfRange);
                v = Vector3.Zero;
                break;
        }

        Advance(ref r);
        if (IsValid && !(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)))
        {
            Fail("a value is not finite");
        }

        return IsValid ? v : Vector3.Zero;
    }

    private static int ReadInt24(ref WireReader r)
    {
        r.TryReadByte(out byte a);
        r.TryReadByte(out byte b);
        r.TryReadByte(out byte c);
        return ((a | (b << 8) | (c << 16)) << 8) >> 8;
    }

    /// <summary>A unit rotation, whatever the bytes.</summary>
    public Quaternion ReadRotation()
    {
        if (!CanRead)
        {
            return Quaternion.Identity;
        }

        var r = Reader();
        PackedRotation.TryRead(ref r, out var q);
        Advance(ref r);
        return IsValid ? q : Quaternion.Identity;
    }

    public string? ReadString()
    {
        if (!CanRead)
        {
            return null;
        }

        var r = Reader();
        string? value = null;
        if (r.TryReadBool(out bool present) && present && r.TryReadString(out string s))
        {
            value = s;
        }

        Advance(ref r);
        return IsValid ? value : null;
    }

    /// <summary>The next value written with <see cref="SendNext"/>; null once the values run out or
    /// one is malformed or not finite.</summary>
    public object? ReceiveNext()
    {
        if (!CanRead || _position >= _end)
        {
            return null;
        }

        var r = Reader();
        ValueCodec.TryRead(ref r, out object? value);
        Advance(ref r);
        if (IsValid && !NetworkValues.IsFinite(value))
        {
            Fail("a value is not finite");
        }

        return IsValid ? value : null;
    }

    /// <summary>The next value written with <see cref="SendNext"/>, without consuming it.</summary>
    public object? PeekNext()
    {
        if (!CanRead || _position >= _end)
        {
            return null;
        }

        var r = Reader();
        return ValueCodec.TryRead(ref r, out object? value) && NetworkValues.IsFinite(value) ? value : null;
    }
}
