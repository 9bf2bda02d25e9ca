using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Weapons.Models;

/// <summary>
/// Paints one weapon in a camouflage: every mesh and skinned-mesh renderer of the weapon object (its
/// third-person model) and of the gun in its first-person view (not the arms). The weapon's camouflage choice
/// reaches it as the message "ApplyCamo" with a material name from the resource store; "default" (or a name the
/// store does not have) puts the weapon's own materials back.
/// </summary>
public sealed class ApplyCamoInGame : Component
{
    public const string Default = "default";

    /// <summary>Holders for screens that offer the choice; the match does not read them.</summary>
    public SceneObject? allCamosList;
    public Material[] allCamos = Array.Empty<Material>();

    /// <summary>The camouflage shown now; null while the weapon wears its own materials.</summary>
    public string? curCamo;
    public bool doOnce;
    public Material? DefaultMat;

    private Dictionary<Renderer, Material?[]>? _own;
    private string? _missingWarned;

    /// <summary>The message target: shows the named camouflage, or the weapon's own look for "default".</summary>
    public void ApplyCamo(string name)
    {
        var clean = name?.Replace(Material.InstanceSuffix, "", StringComparison.Ordinal);
        var material = string.IsNullOrEmpty(clean) || clean == Default ? null : Runtime.Templates.LoadAsset<Material>(clean);
        if (material == null && !string.IsNullOrEmpty(clean) && clean != Default && _missingWarned != clean)
        {
            // An unknown skin (a newer peer, an old preference) keeps the weapon's own look.
            _missingWarned = clean;
            Runtime.Log.Warning($"No camouflage material '{clean}' for {Name}; showing its own materials.");
        }
        doOnce = true;
        GetDefaultMat();
        foreach (var r in Renderers())
        {
            if (material != null) r.SharedMaterials = Fill(r.MaterialCount, material);
            else if (_own!.TryGetValue(r, out var own)) r.SharedMaterials = own;
        }
        curCamo = material?.Name;
    }

    /// <summary>Applies <see cref="curCamo"/> again (after it was set from elsewhere).</summary>
    public void SendCamoOverNetwork() => ApplyCamo(curCamo ?? Default);

    /// <summary>Remembers the weapon's own materials (once, before any camouflage covers them).</summary>
    public void GetDefaultMat()
    {
        if (_own != null) return;
        _own = new Dictionary<Renderer, Material?[]>();
        foreach (var r in Renderers())
        {
            _own[r] = r.SharedMaterials;
            DefaultMat = r.SharedMaterial ?? DefaultMat;
        }
    }

    /// <summary>The renderers a camouflage covers, inactive ones included (a hidden weapon shows it when drawn).</summary>
    public List<Renderer> Renderers()
    {
        var list = new List<Renderer>();
        Collect(SceneObject, list);
        var view = GetComponent<Weapon>()?.FPSWeapon;
        if (view != null) Collect(view.Transform.Find("Hands/Gun")?.SceneObject ?? view, list);
        return list;
    }

    protected override void OnCopied(Component original)
    {
        _own = null;
        _missingWarned = null;
    }

    private static void Collect(SceneObject root, List<Renderer> into)
    {
        foreach (var r in root.GetComponentsInChildren<Renderer>(includeInactive: true))
            if (r is MeshRenderer or SkinnedMeshRenderer) into.Add(r);
    }

    private static Material?[] Fill(int count, Material material)
    {
        var slots = new Material?[Math.Max(1, count)];
        Array.Fill(slots, material);
        return slots;
    }
}
