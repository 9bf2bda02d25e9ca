using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Rendering;

/// <summary>
/// A view into the scene from its object's transform, looking along the object's forward axis (+Z) with +X to the
/// right. Screen points are pixels with the origin at the bottom-left corner (y grows upwards) and z the distance in
/// front of the camera; viewport points run 0..1 the same way. <see cref="WorldToGuiPoint"/> gives top-left pixels
/// for placing widgets.
/// </summary>
public sealed class Camera : Component
{
    private float _fieldOfView = 60f;
    private float _near = 0.1f;
    private float _far = 1000f;

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 0.01f, 179f);
    }

    public float NearClipPlane
    {
        get => _near;
        set => _near = MathF.Max(value, 1e-4f);
    }

    public float FarClipPlane
    {
        get => _far;
        set => _far = MathF.Max(value, _near + 1e-3f);
    }

    /// <summary>Cameras draw in increasing depth; later ones draw over earlier ones.</summary>
    public float Depth { get; set; }

    /// <summary>Bit per layer: objects on layers whose bit is clear are not drawn by this camera.</summary>
    public int CullingMask { get; set; } = ~0;

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Sky;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The main camera of the runtime that is stepping (tagged "MainCamera", else the first enabled).</summary>
    public static Camera? Main => Runtime.CurrentOrNull is { } rt ? RenderWorld.Of(rt).MainCamera : null;

    /// <summary>Every enabled camera of the current runtime, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras =>
        Runtime.CurrentOrNull is { } rt ? RenderWorld.Of(rt).EnabledCameras : Array.Empty<Camera>();

    public bool IsMain => ReferenceEquals(RenderWorld.Of(Runtime).MainCamera, this);

    public int PixelWidth => Math.Max(1, Display.Of(Runtime).Width);
    public int PixelHeight => Math.Max(1, Display.Of(Runtime).Height);
    public float Aspect => (float)PixelWidth / PixelHeight;

    public Matrix4x4 ViewMatrix => RenderMath.View(Transform.Position, Transform.Rotation);

    public Matrix4x4 ProjectionMatrix => ProjectionFor(Aspect);

    internal Matrix4x4 ProjectionFor(float aspect) => Orthographic
        ? RenderMath.Orthographic(OrthographicSize * aspect, OrthographicSize, _near, _far)
        : RenderMath.Perspective(_fieldOfView, aspect, _near, _far);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    // ---- culling ------------------------------------------------------------------------------------------

    public bool IsLayerVisible(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>Whether this camera would draw the renderer: enabled, on a visible layer and inside the view.</summary>
    public bool CanSee(Renderer renderer)
    {
        if (renderer == null || !renderer.IsActiveAndEnabled || !IsLayerVisible(renderer.SceneObject.Layer)) return false;
        var f = Frustum.FromViewProjection(ViewProjectionMatrix);
        return f.Intersects(renderer.WorldBounds);
    }

    // ---- projection maths ---------------------------------------------------------------------------------

    /// <summary>Viewport point (0..1 from the bottom-left) with z = distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1f), ProjectionMatrix);
        var w = Orthographic ? 1f : clip.W;
        if (MathF.Abs(w) < 1e-7f) w = 1e-7f;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        return new Vector3(vp.X * PixelWidth, vp.Y * PixelHeight, vp.Z);
    }

    /// <summary>Pixels from the top-left corner (y grows downwards), as widgets are placed; z as in <see cref="WorldToScreenPoint"/>.</summary>
    public Vector3 WorldToGuiPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X, PixelHeight - s.Y, s.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var local = ViewportToLocal(viewport.X, viewport.Y, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>A ray from the near plane through the viewport point (0..1 from the bottom-left).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var rot = Transform.Rotation;
        var pos = Transform.Position;
        if (Orthographic)
        {
            var o = ViewportToLocal(viewport.X, viewport.Y, _near);
            return new Ray(pos + Vector3.Transform(o, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        var near = ViewportToLocal(viewport.X, viewport.Y, _near);
        return new Ray(pos + Vector3.Transform(near, rot), Vector3.Transform(Vector3.Normalize(near), rot));
    }

    public Ray ViewportPointToRay(Vector3 viewport) => ViewportPointToRay(new Vector2(viewport.X, viewport.Y));

    /// <summary>A ray through the screen point (pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen) =>
        ViewportPointToRay(new Vector2(screen.X / PixelWidth, screen.Y / PixelHeight));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    private Vector3 ViewportToLocal(float vx, float vy, float depth)
    {
        var nx = vx * 2f - 1f;
        var ny = vy * 2f - 1f;
        if (Orthographic) return new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, depth);
        var t = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        return new Vector3(nx * t * Aspect * depth, ny * t * depth, depth);
    }

    protected override void OnEnable() => RenderWorld.Of(Runtime).Add(this);
    protected override void OnDisable() => RenderWorld.Of(Runtime).Remove(this);
}
