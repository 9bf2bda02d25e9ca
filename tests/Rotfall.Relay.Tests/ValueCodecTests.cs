/*
 * Checks that ValueCodec's writer, reader and skipper agree on where a value ends and on how bad
 * input is reported. Fixed tables of good and malformed values drive the two theories, and a
 * seeded random test builds nested values, encodes them, then damages the bytes. Each check gives
 * TryRead and TrySkip their own WireReader over the same bytes, because a reader carries its
 * position and error with it. Decoded values are compared through ValueAssert, since arrays and
 * tables need comparison by content.
 */
using System.Numerics;
using Rotfall.Protocol;

namespace Rotfall.Relay.Tests;

public class ValueCodecTests
{
    public static TheoryData<string, object?> Values() => new()
    {
        { "null", null },
        { "false", false },
        { "true", true },
        { "byte", (byte)255 },
        { "int min", int.MinValue },
        { "int", -12345 },
        { "long", long.MaxValue },
        { "float", 3.25f },
        { "float NaN", float.NaN },
        { "double", -1e300 },
        { "string empty", string.Empty },
        { "string unicode", "Zombie \u00e9\u4e2d\ud83d\ude00" },
        { "vector2", new Vector2(1.5f, -2f) },
        { "vector3", new Vector3(1, 2, 3) },
        { "quaternion", new Quaternion(0.1f, 0.2f, 0.3f, 0.9f) },
        { "mixed array", new object?[] { 1, "two", null, new Vector3(3, 3, 3), new object?[] { true } } },
        { "empty array", Array.Empty<object?>() },
        { "bool[]", new[] { true, false, true } },
        { "byte[]", new byte[] { 0, 1, 255 } },
        { "int[]", new[] { 1, -1, int.MaxValue } },
        { "long[]", new[] { 1L, long.MinValue } },
        { "float[]", new[] { 0.5f, -0.25f } },
        { "double[]", new[] { 1.0, 2.5 } },
        { "string[] with null", new[] { "a", null, string.Empty } },
        { "vector2[]", new[] { Vector2.One, Vector2.Zero } },
        { "vector3[]", new[] { Vector3.UnitX, Vector3.UnitZ } },
        { "quaternion[]", new[] { Quaternion.Identity } },
        { "table", new PropertyTable { ["Map"] = "Jurrasic", ["isZombie"] = true, ["Kills"] = 3, ["nested"] = new PropertyTable { ["x"] = 1.5f } } },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_value_type_round_trips_and_skips_to_the_same_end(string name, object? value)
    {
        var w = new WireWriter();
        ValueCodec.Write(w, value);
        w.WriteByte(0xEE); // a sentinel after the value: both readers must stop right before it

        var read = new WireReader(w.WrittenSpan);
        Assert.True(ValueCodec.TryRead(ref read, out object? decoded), $"{name}: {read.Error}");
        // The sentinel sits at index Length - 1, so a reader that consumed the value exactly
        // stands there. A byte too many or too few shows up here even when the decoded value looks
        // right.
        Assert.Equal(w.Length - 1, read.Position);
        ValueAssert.Equal(value, decoded);

        // Skipping starts again from position 0 with a fresh reader; the first one has already
        // moved past the value.
        var skip = new WireReader(w.WrittenSpan);
        Assert.True(ValueCodec.TrySkip(ref skip));
        Assert.Equal(w.Length - 1, skip.Position);
    }

    /// <summary>
    /// Each row pairs bytes with the one error both readers must report. In "array count beyond
    /// input" the count FF FF 03 is 127 + 127 * 128 + 3 * 16384 = 65535 with no bytes behind it. In
    /// "table key not a string" the bytes FF 00 read as a key length of 127, hence Truncated. The
    /// "nested too deeply" row is 40 one-element arrays around a null, so only its depth is wrong.
    /// </summary>
    public static TheoryData<string, byte[], WireError> Malformed() => new()
    {
        { "empty input", Array.Empty<byte>(), WireError.Truncated },
        { "unknown tag", new byte[] { 99 }, WireError.UnknownTag },
        { "int cut short", new byte[] { (byte)ValueTag.Int, 1, 2 }, WireError.Truncated },
        { "quaternion cut short", new byte[] { (byte)ValueTag.Quaternion, 0, 0, 0, 0 }, WireError.Truncated },
        { "string longer than input", new byte[] { (byte)ValueTag.String, 10, (byte)'a' }, WireError.Truncated },
        { "invalid utf-8", new byte[] { (byte)ValueTag.String, 2, 0xC3, 0x28 }, WireError.InvalidUtf8 },
        { "var-int overflow", new byte[] { (byte)ValueTag.String, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F }, WireError.VarIntOverflow },
        { "array count beyond input", new byte[] { (byte)ValueTag.Array, 0xFF, 0xFF, 0x03 }, WireError.CountTooLarge },
        { "typed array of unknown element", new byte[] { (byte)ValueTag.TypedArray, (byte)ValueTag.Array, 0 }, WireError.UnknownTag },
        { "bool array with a 2", new byte[] { (byte)ValueTag.TypedArray, (byte)ValueTag.True, 1, 2 }, WireError.InvalidBool },
        { "int array shorter than its count", new byte[] { (byte)ValueTag.TypedArray, (byte)ValueTag.Int, 2, 0, 0, 0, 0 }, WireError.CountTooLarge },
        { "table key not a string", new byte[] { (byte)ValueTag.Table, 1, 0xFF, 0x00 }, WireError.Truncated },
        { "nested too deeply", Enumerable.Repeat(new byte[] { (byte)ValueTag.Array, 1 }, 40).SelectMany(b => b).Append((byte)0).ToArray(), WireError.TooDeep },
    };

    /// <summary>
    /// An exception from either call would fail the test by itself, so the asserts only need to
    /// check the false result and the error. TrySkip must give the same error as TryRead although
    /// it produces no value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_input_is_reported_not_thrown(string name, byte[] input, WireError expected)
    {
        var read = new WireReader(input);
        Assert.False(ValueCodec.TryRead(ref read, out _), name);
        Assert.Equal(expected, read.Error);

        var skip = new WireReader(input);
        Assert.False(ValueCodec.TrySkip(ref skip), name);
        Assert.Equal(expected, skip.Error);
    }

    [Fact]
    public void Unsupported_types_are_named_before_anything_is_written()
    {
        // The bad value sits inside an array behind a valid int, so Check has to look at the
        // elements and not just at the outer type.
        Assert.Contains("DateTime", ValueCodec.Check(new object?[] { 1, DateTime.Now }));
        // An array that contains itself has no bottom, so only a depth limit can end the walk
        // through it.
        var self = new object?[1];
        self[0] = self;
        Assert.Equal("value nests too deeply", ValueCodec.Check(self));
        Assert.Throws<ArgumentException>(() => ValueCodec.Write(new WireWriter(), (short)1));
    }

    [Fact]
    public void Random_values_round_trip_and_random_corruption_never_throws()
    {
        // The fixed seed makes a failing round come up again on the next run. Adding or removing a
        // draw from this generator changes every later value.
        var random = new Random(1234);
        var w = new WireWriter();
        for (int round = 0; round < 2000; round++)
        {
            object? value = RandomValue(random, 0);
            // One writer serves all rounds, so it must be emptied first or the previous round's
            // bytes would precede this value.
            w.Reset();
            ValueCodec.Write(w, value);
            byte[] bytes = w.ToArray();

            var read = new WireReader(bytes);
            Assert.True(ValueCodec.TryRead(ref read, out object? decoded));
            Assert.True(read.AtEnd);
            ValueAssert.Equal(value, decoded);

            // Flip, cut or extend the encoding: the decoder and the validator must agree and never throw.
            byte[] broken = Corrupt(random, bytes);
            var a = new WireReader(broken);
            bool decodedOk = ValueCodec.TryRead(ref a, out _);
            var b = new WireReader(broken);
            bool skippedOk = ValueCodec.TrySkip(ref b);
            // Damaged bytes may still be a valid value, for example when only the content of an
            // int changes, so the test demands agreement and not failure. AtEnd is not checked
            // here because an inserted byte can be left over after a good value.
            Assert.Equal(decodedOk, skippedOk);
            if (decodedOk)
            {
                Assert.Equal(a.Position, b.Position);
            }
            else
            {
                Assert.Equal(a.Error, b.Error);
            }
        }
    }

    /// <summary>
    /// Replaces, removes or inserts one byte in a copy, leaving the input as it was. The guards
    /// send an empty input to the insert case, where Next(0 + 1) gives index 0. A replacement may
    /// draw the value already there, so the result can equal the input.
    /// </summary>
    private static byte[] Corrupt(Random random, byte[] bytes)
    {
        var copy = bytes.ToList();
        switch (random.Next(3))
        {
            case 0 when copy.Count > 0:
                copy[random.Next(copy.Count)] = (byte)random.Next(256);
                break;
            case 1 when copy.Count > 0:
                copy.RemoveRange(random.Next(copy.Count), 1);
                break;
            default:
                // The + 1 lets the new byte also land after the last one.
                copy.Insert(random.Next(copy.Count + 1), (byte)random.Next(256));
                break;
        }

        return copy.ToArray();
    }

    private static object? RandomValue(Random r, int depth)
    {
        // From depth 4 on only picks 0 to 11 are possible, which leaves out the two kinds that
        // call this method again (15 and the table). Nesting therefore ends: a table at depth 3
        // holds values of depth 4, and those hold no further random values. The result must stay
        // within the codec's own depth limit, as the caller expects each value to encode and
        // decode.
        int pick = r.Next(depth > 3 ? 12 : 17);
        return pick switch
        {
            0 => null,
            1 => r.Next(2) == 0,
            2 => (byte)r.Next(256),
            3 => r.Next(int.MinValue, int.MaxValue),
            4 => r.NextInt64(),
            5 => (float)(r.NextDouble() * 1000 - 500),
            6 => r.NextDouble(),
            7 => new string((char)r.Next('a', 'z'), r.Next(0, 20)),
            8 => new Vector2(r.Next(100), r.Next(100)),
            9 => new Vector3(r.Next(100), r.Next(100), r.Next(100)),
            10 => new Quaternion(0, 0, 0, 1),
            11 => Enumerable.Range(0, r.Next(5)).Select(_ => r.Next()).ToArray(),
            12 => Enumerable.Range(0, r.Next(4)).Select(_ => r.Next(3) == 0 ? null : "s" + r.Next()).ToArray(),
            13 => new[] { Vector3.One * r.Next(9) },
            14 => new[] { r.Next(2) == 1 },
            15 => Enumerable.Range(0, r.Next(4)).Select(_ => RandomValue(r, depth + 1)).ToArray(),
            _ => new PropertyTable(Enumerable.Range(0, r.Next(4)).Select(i => new KeyValuePair<string, object?>("k" + i, RandomValue(r, depth + 1)))),
        };
    }
}
