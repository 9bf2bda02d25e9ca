namespace Rotfall.Platform.Core;

/// <summary>Shortcut to the clock of the runtime that is stepping.</summary>
public static class GameClock
{
    public static Clock Current => Runtime.Current.Clock;
    public static float Time => Current.Time;
    public static float DeltaTime => Current.DeltaTime;
    public static float FixedDeltaTime => Current.FixedDeltaTime;
    public static float FixedTime => Current.FixedTime;
    public static int FrameCount => Current.FrameCount;
    public static double RealTime => Current.RealTime;
}
