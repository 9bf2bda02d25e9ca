/*
 * Stores a local pose and scale and derives the world values by walking up the parent chain.
 * Setters for world values convert into the parent's space and end in the local setters, which
 * call MarkDirty to bump Version and flag this transform and its descendants. Nothing is
 * recomputed until LocalToWorldMatrix is read; it then rebuilds from the local values and the
 * parent's matrix. SetParent changes both sides of a link, the child's _parent and the parent's
 * _children, before it reports the change to the scene object.
 */
using System.Numerics;

namespace Rotfall.Platform.Core;

public enum Space { Self, World }

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the parent/children links.
/// World axes: x right, y up, z forward. The world matrix is cached and rebuilt when this or a parent moves.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _dirty = true;
    private Transform? _parent;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    /// <summary>Bumped whenever this transform's world pose may have changed; lets caches skip unchanged objects.</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root => _parent == null ? this : _parent.Root;

    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalizing on each write stops rounding drift from building up when rotations are
        // multiplied frame after frame.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => RotationUtil.ToEuler(_localRotation);
        set => LocalRotation = RotationUtil.Euler(value);
    }

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorldMatrix);
        set => LocalPosition = _parent == null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        // The right-hand factor applies first: the local turn, then the parent's. Scale plays no
        // part in it.
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => RotationUtil.ToEuler(Rotation);
        set => Rotation = RotationUtil.Euler(value);
    }

    /// <summary>World scale, ignoring shear from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(VectorUtil.Forward, Rotation);
        set => Rotation = RotationUtil.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(VectorUtil.Right, Rotation);
        // Built from the world axis alone, so the previous rotation, including any roll, is
        // replaced and not adjusted.
        set => Rotation = RotationUtil.FromToRotation(VectorUtil.Right, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(VectorUtil.Up, Rotation);
        set => Rotation = RotationUtil.FromToRotation(VectorUtil.Up, value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                // System.Numerics multiplies row vectors from the left, so factors apply left to
                // right: scale, rotation, translation, then the parent. With scale 2, no rotation
                // and position (5,0,0), the local point (1,0,0) becomes (7,0,0) in the parent's
                // space.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                            Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = _parent == null ? local : local * _parent.LocalToWorldMatrix;
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// A zero scale on any axis leaves the matrix without an inverse; identity is returned then,
    /// and world points pass through unconverted.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    /// <summary>
    /// Applies rotation only, so length is kept and scale is ignored.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    /// <summary>
    /// Applies rotation and scale but not translation, so length can change, unlike with
    /// TransformDirection.
    /// </summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    /// <summary>
    /// The delta is in world units in both spaces; Self only turns it to this transform's axes.
    /// Under a parent of scale 2, a delta of length 1 still moves 1 in the world and changes
    /// LocalPosition by 0.5.
    /// </summary>
    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = RotationUtil.Euler(eulerDegrees);
        // Multiplying on the right turns about the transform's own axes, on the left about the
        // world axes.
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(new Vector3(x, y, z), space);

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = RotationUtil.AngleAxis(degrees, axis);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = RotationUtil.AngleAxis(degrees, axis);
        // The offset from the point is turned and the rotation follows by the same amount, so
        // distance is kept and the same side goes on facing the point.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left as
        // it is.
        if (dir.LengthSquared() > 1e-12f) Rotation = RotationUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, VectorUtil.Up);
    public void LookAt(Transform target) => LookAt(target.Position, VectorUtil.Up);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // A cycle would make the walks up the parent chain, such as Root and the world matrix, run
        // without end.
        if (parent != null && (parent == this || parent.IsChildOf(this)))
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant.");
        // World values and the active state depend on the current parent, so they must be read
        // before the link changes.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            // Fields are written directly so that the single MarkDirty below covers all three.
            // That call is also needed when the local pose is kept, since the world pose then
            // changes.
            _localPosition = parent == null ? worldPos : Vector3.Transform(worldPos, parent.WorldToLocalMatrix);
            _localRotation = parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkDirty();
        SceneObject.OnParentChanged(wasActive);
    }

    /// <summary>
    /// Divides world scale by parent scale, so 6 under a parent of 2 gives 3. A parent axis near
    /// zero returns the world value undivided, avoiding infinity.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Each name is matched against direct children only, and the first match is final: if two
        // children are called "Arm" and just the second has "Hand", "Arm/Hand" gives null. An
        // empty path returns this transform.
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in current._children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? SceneObject.Runtime.RootIndexOf(SceneObject);

    public void SetSiblingIndex(int index)
    {
        // Has no effect on a root, whose order is not held in a child list.
        if (_parent == null) return;
        _parent._children.Remove(this);
        // Clamped against the count after removal, so moving A to 5 among A, B, C inserts it at 2
        // and gives B, C, A.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void DetachChildren()
    {
        // SetParent removes each child from _children, so the loop needs a copy. World poses are
        // kept.
        foreach (var c in _children.ToArray()) c.SetParent(null);
    }

    /// <summary>
    /// Drops only the parent's side of the link; the child's _parent stays set.
    /// </summary>
    internal void RemoveChildLink(Transform child) => _children.Remove(child);

    private void MarkDirty()
    {
        Version++;
        if (_dirty && _children.Count == 0) return;
        _dirty = true;
        // Descends even when already dirty, because the Version of each descendant must rise too:
        // two moves without a matrix read between them raise a child's Version by 2.
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }
}
