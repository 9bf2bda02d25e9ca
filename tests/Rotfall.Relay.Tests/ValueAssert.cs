/*
 * Compares a decoded value with the expected one by content and fails the test with both values
 * printed. Equal calls Same, which picks its rule from the type of the expected value and calls
 * itself for array elements and table values; Show renders both sides only after a mismatch.
 * Nothing is kept between calls.
 */
using System.Collections;
using Rotfall.Protocol;

namespace Rotfall.Relay.Tests;

/// <summary>Deep equality for decoded wire values (arrays and tables compare by content;
/// floats bit for bit so NaN survives).</summary>
internal static class ValueAssert
{
    public static void Equal(object? expected, object? actual)
    {
        if (!Same(expected, actual))
        {
            Assert.Fail($"expected {Show(expected)} but got {Show(actual)}");
        }
    }

    private static bool Same(object? a, object? b)
    {
        switch (a)
        {
            case null:
                return b is null;
            // With == a NaN would not match itself and 0f would match -0f; comparing the bits
            // turns both results around.
            case float f:
                return b is float g && BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(g);
            case double d:
                return b is double e && BitConverter.DoubleToInt64Bits(d) == BitConverter.DoubleToInt64Bits(e);
            case IReadOnlyDictionary<string, object?> ta:
                return b is PropertyTable tb && ta.Count == tb.Count && ta.All(kv => tb.TryGetValue(kv.Key, out object? v) && Same(kv.Value, v));
            case Array xa:
                // The array types must match exactly, so an int[] does not equal an object[]
                // holding the same numbers.
                if (b is not Array xb || xa.GetType() != xb.GetType() || xa.Length != xb.Length)
                {
                    return false;
                }

                for (int i = 0; i < xa.Length; i++)
                {
                    if (!Same(xa.GetValue(i), xb.GetValue(i)))
                    {
                        return false;
                    }
                }

                return true;
            default:
                // Equals on a boxed number also checks its type: int 1 does not equal long 1.
                return a.Equals(b);
        }
    }

    private static string Show(object? v) => v switch
    {
        null => "null",
        IDictionary d => "{" + string.Join(", ", d.Keys.Cast<object>().Select(k => $"{k}={Show(d[k])}")) + "}",
        Array a => $"{a.GetType().Name}[" + string.Join(", ", a.Cast<object?>().Select(Show)) + "]",
        _ => $"{v} ({v.GetType().Name})",
    };
}
