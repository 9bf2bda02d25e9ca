using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Shared;

/// <summary>Stateless helpers shared across the game: angles, random values, strings and coloured log lines.</summary>
public static partial class MyUtils
{
    /// <summary>The letters used for random identifiers; l and I are left out because they read alike.</summary>
    public const string RandomAlphabet = "abcdefghijkmnopqrstuvwxyzABCDEFGHJKLMNOPQRSTUVWXYZ0123456789";

    /// <summary>Wraps by one turn at most, then clamps (used for look pitch).</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        else if (angle > 360f) angle -= 360f;
        // Not Math.Clamp: a template with min above max must not throw in the look code.
        if (angle < min) return min;
        return angle > max ? max : angle;
    }

    /// <summary>Uniform in [-threshold, threshold].</summary>
    public static float RandomValue(float threshold) => Rand.Range(-threshold, threshold);

    /// <summary>x, y and z each drawn as <see cref="RandomValue"/>, in that order.</summary>
    public static Vector3 RandomVector(float threshold)
    {
        var x = RandomValue(threshold);
        var y = RandomValue(threshold);
        var z = RandomValue(threshold);
        return new Vector3(x, y, z);
    }

    public static string CreateRandomString(int length)
    {
        if (length <= 0) return "";
        var chars = new char[length];
        for (var i = 0; i < length; i++) chars[i] = RandomAlphabet[Rand.Range(0, RandomAlphabet.Length)];
        return new string(chars);
    }

    /// <summary>True for null or only spaces (code 32); tabs and other white space count as content.</summary>
    public static bool IsStringEmpty(string? str)
    {
        if (str == null) return true;
        foreach (var c in str)
            if (c != ' ') return false;
        return true;
    }

    /// <summary>Writes tag + msg as coloured log lines, one per piece between "$" signs.</summary>
    public static void CLog(string? tag, string? msg, string color)
    {
        var pieces = string.Concat(tag, msg).Split('$');
        foreach (var piece in pieces) Log.Info("<color=" + color + ">" + piece + "</color>");
    }
}
