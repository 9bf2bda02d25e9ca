namespace Rotfall.Game.Level.Platform;

/// <summary>
/// One straight leg of the platform's path: along one axis by a fixed step, pausing before every step, while the
/// coordinate is short of the limit. Limits are compared in double precision unless <see cref="SingleLimit"/>.
/// </summary>
public readonly record struct PlatformLeg(int Axis, float Step, float Pause, double Limit, bool SingleLimit = false)
{
    public const int X = 0, Z = 2;

    /// <summary>Whether the platform, at <paramref name="value"/> on the leg's axis, still moves.</summary>
    public bool Moves(float value)
    {
        double v = value, limit = SingleLimit ? (float)Limit : Limit;
        return Step > 0 ? v < limit : v > limit;
    }

    /// <summary>Legs 1–3 (forward) and 4–6 (backward), in path order; index 0 is unused so numbers match the table.</summary>
    public static readonly PlatformLeg[] Path =
    {
        default,
        new(X, +0.5f, 0.03f, 148.31),
        new(Z, +1f, 0.03f, 40.0, SingleLimit: true),
        new(X, -1f, 0.03f, 36.63),
        new(X, +1f, 0.06f, 148.27),
        new(Z, -1f, 0.03f, -100.4),
        new(X, -1f, 0.03f, -57.4),
    };

    public const int FirstForward = 1, LastForward = 3, FirstBackward = 4, LastBackward = 6;
}
