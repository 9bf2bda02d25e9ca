using System.Collections;
using System.Numerics;
using Rotfall.Protocol;

namespace Rotfall.Platform.Networking;

/// <summary>Checks on values that come from (or go to) the network. A NaN or an infinity reaches
/// physics and maths everywhere it lands, so none is let through.</summary>
internal static class NetworkValues
{
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>A rotation that can be used: finite and not of zero length.</summary>
    public static bool IsRotation(Quaternion q) => IsFinite(q) && q.LengthSquared() > 1e-6f;

    /// <summary>True when no number in the value (nested arrays and tables included) is NaN or infinite.</summary>
    public static bool IsFinite(object? value)
    {
        switch (value)
        {
            case float f:
                return float.IsFinite(f);
            case double d:
                return double.IsFinite(d);
            case Vector2 v:
                return float.IsFinite(v.X) && float.IsFinite(v.Y);
            case Vector3 v:
                return IsFinite(v);
            case Quaternion q:
                return IsFinite(q);
            case null or string or bool or byte or int or long or bool[] or byte[] or int[] or long[] or string[]:
                return true;
            case PropertyTable table:
                foreach (var pair in table)
                {
                    if (!IsFinite(pair.Value))
                    {
                        return false;
                    }
                }

                return true;
            case IEnumerable items:
                foreach (object? item in items)
                {
                    if (!IsFinite(item))
                    {
                        return false;
                    }
                }

                return true;
            default:
                return true;
        }
    }

    /// <summary>True when every value is finite.</summary>
    public static bool AllFinite(IReadOnlyList<object?> values)
    {
        for (int i = 0; i < values.Count; i++)
        {
            if (!IsFinite(values[i]))
            {
                return false;
            }
        }

        return true;
    }
}
