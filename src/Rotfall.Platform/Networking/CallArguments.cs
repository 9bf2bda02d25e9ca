using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Rotfall.Protocol;

namespace Rotfall.Platform.Networking;

/// <summary>
/// The arguments of one remote call, held unboxed: numbers, vectors and rotations in typed slots,
/// strings through the client's <see cref="StringCache"/>, only arrays and tables as objects. A
/// handler's compiled invoker takes each parameter with <see cref="Get{T}"/>, so a call with the
/// usual arguments allocates nothing. Reused: the client keeps a few and hands one to each delivery.
/// </summary>
internal sealed class CallArguments
{
    private Slot[] _slots = new Slot[8];

    public int Count { get; private set; }

    /// <summary>How many arguments fit before the holder grows.</summary>
    public int Capacity => _slots.Length;

    private struct Slot
    {
        public ValueTag Kind;
        public bool Bool;
        public byte Byte;
        public int Int;
        public long Long;
        public float Float;
        public double Double;
        public Vector2 Vector2;
        public Vector3 Vector3;
        public Quaternion Quaternion;
        public object? Ref;
    }

    /// <summary>What the argument is: a value tag (<see cref="ValueTag.True"/> for any bool; arrays and
    /// tables by their own tag).</summary>
    public ValueTag KindAt(int i) => _slots[i].Kind;

    /// <summary>The argument as an object (for parameters that are not of its exact type, and for log lines).</summary>
    public object? Boxed(int i)
    {
        ref Slot s = ref _slots[i];
        return s.Kind switch
        {
            ValueTag.Null => null,
            ValueTag.True => s.Bool,
            ValueTag.Byte => s.Byte,
            ValueTag.Int => s.Int,
            ValueTag.Long => s.Long,
            ValueTag.Float => s.Float,
            ValueTag.Double => s.Double,
            ValueTag.Vector2 => s.Vector2,
            ValueTag.Vector3 => s.Vector3,
            ValueTag.Quaternion => s.Quaternion,
            _ => s.Ref,
        };
    }

    /// <summary>The argument as a parameter of type <typeparamref name="T"/>; the dispatcher has
    /// checked that it fits (<see cref="RemoteCallDispatcher"/>).</summary>
    public T Get<T>(int i)
    {
        ref Slot s = ref _slots[i];
        if (typeof(T) == typeof(float) && s.Kind == ValueTag.Float)
        {
            return Unsafe.As<float, T>(ref s.Float);
        }

        if (typeof(T) == typeof(int) && s.Kind == ValueTag.Int)
        {
            return Unsafe.As<int, T>(ref s.Int);
        }

        if (typeof(T) == typeof(bool) && s.Kind == ValueTag.True)
        {
            return Unsafe.As<bool, T>(ref s.Bool);
        }

        if (typeof(T) == typeof(Vector3) && s.Kind == ValueTag.Vector3)
        {
            return Unsafe.As<Vector3, T>(ref s.Vector3);
        }

        if (typeof(T) == typeof(Quaternion) && s.Kind == ValueTag.Quaternion)
        {
            return Unsafe.As<Quaternion, T>(ref s.Quaternion);
        }

        if (typeof(T) == typeof(Vector2) && s.Kind == ValueTag.Vector2)
        {
            return Unsafe.As<Vector2, T>(ref s.Vector2);
        }

        if (typeof(T) == typeof(byte) && s.Kind == ValueTag.Byte)
        {
            return Unsafe.As<byte, T>(ref s.Byte);
        }

        if (typeof(T) == typeof(long) && s.Kind == ValueTag.Long)
        {
            return Unsafe.As<long, T>(ref s.Long);
        }

        if (typeof(T) == typeof(double) && s.Kind == ValueTag.Double)
        {
            return Unsafe.As<double, T>(ref s.Double);
        }

        if (typeof(T).IsEnum && s.Kind == ValueTag.Int)
        {
            return Unsafe.SizeOf<T>() == sizeof(int) ? Unsafe.As<int, T>(ref s.Int) : (T)Enum.ToObject(typeof(T), s.Int);
        }

        if (!typeof(T).IsValueType && s.Kind is ValueTag.Null or ValueTag.String or ValueTag.Array or ValueTag.Table or ValueTag.TypedArray)
        {
            return Unsafe.As<object?, T>(ref s.Ref);
        }

        return (T)Boxed(i)!; // object, a nullable or an interface parameter: boxes, as it must
    }

    /// <summary>True when no number among the arguments is NaN or infinite.</summary>
    public bool AllFinite()
    {
        for (int i = 0; i < Count; i++)
        {
            ref Slot s = ref _slots[i];
            bool finite = s.Kind switch
            {
                ValueTag.Float => float.IsFinite(s.Float),
                ValueTag.Double => double.IsFinite(s.Double),
                ValueTag.Vector2 => float.IsFinite(s.Vector2.X) && float.IsFinite(s.Vector2.Y),
                ValueTag.Vector3 => NetworkValues.IsFinite(s.Vector3),
                ValueTag.Quaternion => NetworkValues.IsFinite(s.Quaternion),
                ValueTag.Array or ValueTag.Table or ValueTag.TypedArray => NetworkValues.IsFinite(s.Ref),
                _ => true,
            };
            if (!finite)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Argument types for log lines.</summary>
    public string Describe()
    {
        var names = new string[Count];
        for (int i = 0; i < Count; i++)
        {
            names[i] = Boxed(i)?.GetType().Name ?? "null";
        }

        return string.Join(", ", names);
    }

    private ref Slot Add(ValueTag kind)
    {
        if (Count == _slots.Length)
        {
            Array.Resize(ref _slots, _slots.Length * 2);
        }

        ref Slot s = ref _slots[Count++];
        s.Kind = kind;
        s.Ref = null;
        return ref s;
    }

    /// <summary>Forgets the arguments (and lets go of any object among them).</summary>
    public void Clear()
    {
        for (int i = 0; i < Count; i++)
        {
            _slots[i].Ref = null;
        }

        Count = 0;
    }

    /// <summary>Takes the arguments of a local call.</summary>
    public void Fill(object?[] args)
    {
        Clear();
        foreach (object? arg in args)
        {
            switch (arg)
            {
                case null: Add(ValueTag.Null); break;
                case bool b: Add(ValueTag.True).Bool = b; break;
                case byte b: Add(ValueTag.Byte).Byte = b; break;
                case int n: Add(ValueTag.Int).Int = n; break;
                case long n: Add(ValueTag.Long).Long = n; break;
                case float f: Add(ValueTag.Float).Float = f; break;
                case double d: Add(ValueTag.Double).Double = d; break;
                case Vector2 v: Add(ValueTag.Vector2).Vector2 = v; break;
                case Vector3 v: Add(ValueTag.Vector3).Vector3 = v; break;
                case Quaternion q: Add(ValueTag.Quaternion).Quaternion = q; break;
                case string s: Add(ValueTag.String).Ref = s; break;
                case PropertyTable t: Add(ValueTag.Table).Ref = t; break;
                case object?[] items: Add(ValueTag.Array).Ref = items; break;
                default: Add(ValueTag.TypedArray).Ref = arg; break;
            }
        }
    }

    /// <summary>Reads the arguments of a forwarded call (null or a mixed array) straight from the
    /// packet; false when they are malformed (the reader holds the error).</summary>
    public bool TryRead(ref WireReader r, StringCache strings)
    {
        Clear();
        var peek = r.RemainingSpan;
        if (peek.Length > 0 && (ValueTag)peek[0] == ValueTag.Null)
        {
            return r.TryReadByte(out _);
        }

        if (!r.TryReadByte(out byte outer))
        {
            return false;
        }

        if ((ValueTag)outer != ValueTag.Array)
        {
            return r.Fail(WireError.WrongType);
        }

        if (!r.TryReadCount(out int count))
        {
            return false;
        }

        for (int i = 0; i < count; i++)
        {
            if (!TryReadOne(ref r, strings))
            {
                return false;
            }
        }

        return true;
    }

    private bool TryReadOne(ref WireReader r, StringCache strings)
    {
        var peek = r.RemainingSpan;
        if (peek.Length == 0)
        {
            return r.Fail(WireError.Truncated);
        }

        var tag = (ValueTag)peek[0];
        switch (tag)
        {
            case ValueTag.Null:
                Add(ValueTag.Null);
                return r.TryReadByte(out _);
            case ValueTag.False or ValueTag.True:
                Add(ValueTag.True).Bool = tag == ValueTag.True;
                return r.TryReadByte(out _);
            case ValueTag.Byte:
                return r.TryReadByte(out _) && r.TryReadByte(out Add(tag).Byte);
            case ValueTag.Int:
                return r.TryReadByte(out _) && r.TryReadInt32(out Add(tag).Int);
            case ValueTag.Long:
                return r.TryReadByte(out _) && r.TryReadInt64(out Add(tag).Long);
            case ValueTag.Float:
                return r.TryReadByte(out _) && r.TryReadSingle(out Add(tag).Float);
            case ValueTag.Double:
                return r.TryReadByte(out _) && r.TryReadDouble(out Add(tag).Double);
            case ValueTag.Vector2:
                return r.TryReadByte(out _) && r.TryReadVector2(out Add(tag).Vector2);
            case ValueTag.Vector3:
                return r.TryReadByte(out _) && r.TryReadVector3(out Add(tag).Vector3);
            case ValueTag.Quaternion:
                return r.TryReadByte(out _) && r.TryReadQuaternion(out Add(tag).Quaternion);
            case ValueTag.String:
            {
                if (!r.TryReadByte(out _) || !r.TryReadStringBytes(out var utf8))
                {
                    return false;
                }

                Add(tag).Ref = strings.Get(utf8);
                return true;
            }

            default:
            {
                // Arrays and tables: decoded as objects (their own allocation, as the handler takes them).
                if (!ValueCodec.TryRead(ref r, out object? value))
                {
                    return false;
                }

                Add(tag).Ref = value;
                return true;
            }
        }
    }
}

/// <summary>
/// The strings that arrive again and again (method names, player and object names), kept so that
/// reading one does not allocate; bounded, so a peer sending endless new strings only costs the
/// allocation it would have cost anyway.
/// </summary>
internal sealed class StringCache
{
    public const int MaxEntries = 2048;
    public const int MaxCachedChars = 64;

    private readonly HashSet<string> _strings = new(StringComparer.Ordinal);
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _lookup;

    public StringCache() => _lookup = _strings.GetAlternateLookup<ReadOnlySpan<char>>();

    public int Count => _strings.Count;

    /// <summary>The string of valid UTF-8 bytes (the reader checked them).</summary>
    public string Get(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length == 0)
        {
            return string.Empty;
        }

        if (utf8.Length > MaxCachedChars * 3)
        {
            return Encoding.UTF8.GetString(utf8);
        }

        Span<char> chars = stackalloc char[MaxCachedChars * 3];
        int length = Encoding.UTF8.GetChars(utf8, chars);
        var text = chars[..length];
        if (_lookup.TryGetValue(text, out string? known))
        {
            return known;
        }

        string made = new(text);
        if (length <= MaxCachedChars && _strings.Count < MaxEntries)
        {
            _strings.Add(made);
        }

        return made;
    }
}
