using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.UI;

/// <summary>What a widget learns about the pointer that reaches it. Positions are window pixels (top-left origin).</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>−1 for the mouse, 0 and up for touches.</summary>
    public int PointerId { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Motion since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The graphic under the pointer (topmost raycast target), if any.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>The object that received the current press, if any.</summary>
    public SceneObject? PointerPress { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>Wheel notches of the current scroll event.</summary>
    public float ScrollDelta { get; internal set; }
    public bool IsDragging { get; internal set; }

    /// <summary>A release here would click the pressed object (false after the press turned into a drag of another object).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>A press handler may clear this so dragging starts with the first motion (sticks and sliders).</summary>
    public bool UseDragThreshold { get; set; } = true;
}
