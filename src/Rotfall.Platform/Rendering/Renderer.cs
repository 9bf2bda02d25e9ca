using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Rendering;

/// <summary>
/// Base of everything drawn with materials. <see cref="SharedMaterial"/> is the material as assigned (possibly used
/// by many renderers); reading <see cref="Material"/> first turns it into this renderer's own copy, named with the
/// " (Instance)" suffix, so changes made through it affect this renderer only.
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] _materials = { null };
    private bool[] _owned = { false };
    private Bounds _worldBounds;
    private Matrix4x4 _boundsMatrix;
    private int _boundsContentVersion;
    private bool _boundsValid;
    internal int WorldIndex = -1;

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Which version of its group this renderer is: drawn always, only near, or only far (see <see cref="DetailSelection"/>).</summary>
    public RenderDetail Detail { get; set; } = RenderDetail.Always;

    /// <summary>
    /// Never moves or changes while enabled (level geometry). Static casters are drawn into a cached shadow map that
    /// is redrawn only when the sun or the camera's shadow cell changes; anything else is added every frame.
    /// </summary>
    public bool Static
    {
        get => _static;
        set
        {
            if (_static == value) return;
            _static = value;
            if (WorldIndex >= 0) RenderWorld.Of(Runtime).StaticVersion++;
        }
    }

    private bool _static;

    /// <summary>Frame number of the last frame any camera drew this renderer (0 = never); windowed runtimes only.</summary>
    public int LastDrawnFrame { get; internal set; }

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SetSlot(0, value, false);
    }

    /// <summary>This renderer's own material; the first read copies the shared one.</summary>
    public Material? Material
    {
        get => GetOwned(0);
        set => SetSlot(0, value, true);
    }

    /// <summary>A copy of the material list as assigned.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            var v = value ?? Array.Empty<Material?>();
            _materials = v.Length == 0 ? new Material?[] { null } : (Material?[])v.Clone();
            _owned = new bool[_materials.Length];
        }
    }

    /// <summary>The material list with every entry made this renderer's own.</summary>
    public Material?[] Materials
    {
        get
        {
            var r = new Material?[_materials.Length];
            for (var i = 0; i < r.Length; i++) r[i] = GetOwned(i);
            return r;
        }
        set
        {
            SharedMaterials = value;
            for (var i = 0; i < _owned.Length; i++) _owned[i] = true;
        }
    }

    public int MaterialCount => _materials.Length;

    internal Material? MaterialAt(int index) => (uint)index < (uint)_materials.Length ? _materials[index] : null;

    /// <summary>Local-space bounds of what is drawn.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>Something that changes when the drawn content changes (mesh version); keys the bounds cache.</summary>
    protected virtual int ContentVersion => 0;

    /// <summary>World-space bounds, cached until the world matrix or the content changes.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var cv = ContentVersion;
            if (!_boundsValid || cv != _boundsContentVersion || m != _boundsMatrix)
            {
                _worldBounds = LocalBounds.Transformed(m);
                _boundsMatrix = m;
                _boundsContentVersion = cv;
                _boundsValid = true;
            }
            return _worldBounds;
        }
    }

    /// <summary>The matrix the renderer is drawn with.</summary>
    public virtual Matrix4x4 GetDrawMatrix() => Transform.LocalToWorldMatrix;

    private Material? GetOwned(int index)
    {
        if ((uint)index >= (uint)_materials.Length) return null;
        var m = _materials[index];
        if (m != null && !_owned[index])
        {
            m = new Material(m);
            _materials[index] = m;
            _owned[index] = true;
        }
        return m;
    }

    private void SetSlot(int index, Material? value, bool owned)
    {
        if (index >= _materials.Length)
        {
            Array.Resize(ref _materials, index + 1);
            Array.Resize(ref _owned, index + 1);
        }
        _materials[index] = value;
        _owned[index] = owned && value != null;
    }

    protected internal override void OnCopied(Component original)
    {
        WorldIndex = -1;
        _boundsValid = false;
        // A copy never shares the original's own material: it starts from it as shared and copies on first read.
        for (var i = 0; i < _owned.Length; i++) _owned[i] = false;
    }

    protected override void OnEnable() => RenderWorld.Of(Runtime).Add(this);
    protected override void OnDisable() => RenderWorld.Of(Runtime).Remove(this);
}
