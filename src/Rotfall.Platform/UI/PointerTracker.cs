using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.UI;

/// <summary>Routing state of one pointer: what it hovers, what it pressed, what it drags.</summary>
internal sealed class PointerTracker
{
    public PointerTracker(int id) => Data = new PointerEventData(id);

    public int Id => Data.PointerId;
    public PointerEventData Data { get; }
    public Vector2 Position;
    public bool Pressed;
    public bool Seen;
    public bool HasPosition;
    public readonly List<SceneObject> Hovered = new();
    public SceneObject? PressTarget;
    public SceneObject? ClickTarget;
    public SceneObject? DragTarget;
    public bool Dragging;
}
