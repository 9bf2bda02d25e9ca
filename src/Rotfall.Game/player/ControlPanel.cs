using Rotfall.Platform.Core;

namespace Rotfall.Game.Player;

/// <summary>
/// The helicopter's six direction flags, set while the on-screen direction buttons are held (and, on a desktop,
/// by the pilot's keys). They belong to the runtime, not the process, so several clients in one process keep
/// their own; the flight model reads them every physics step.
/// </summary>
public sealed class ControlPanel : Component
{
    private sealed class Flags
    {
        public bool Up, Down, Forward, Back, Left, Right;
    }

    private static Flags Current => Runtime.Current.Services.GetOrAdd(() => new Flags());

    public static bool up { get => Current.Up; set => Current.Up = value; }
    public static bool down { get => Current.Down; set => Current.Down = value; }
    public static bool forward { get => Current.Forward; set => Current.Forward = value; }
    public static bool back { get => Current.Back; set => Current.Back = value; }
    public static bool left { get => Current.Left; set => Current.Left = value; }
    public static bool right { get => Current.Right; set => Current.Right = value; }

    /// <summary>All six off (a pilot who leaves with a key still down would otherwise keep it pressed).</summary>
    public static void ReleaseAll() => up = down = forward = back = left = right = false;

    public void UpTrue() => up = true;
    public void UpFalse() => up = false;
    public void DownTrue() => down = true;
    public void DownFalse() => down = false;
    public void ForwardTrue() => forward = true;
    public void ForwardFalse() => forward = false;
    public void BackTrue() => back = true;
    public void BackFalse() => back = false;
    public void LeftTrue() => left = true;
    public void LeftFalse() => left = false;
    public void RightTrue() => right = true;
    public void RightFalse() => right = false;
}
