using Rotfall.Platform.Core;

namespace Rotfall.Platform.Rendering;

/// <summary>
/// A mesh that belongs to a character's rig: it is drawn rigidly at its object's transform, which the rig moves
/// (body parts of the box characters). Kept apart from <see cref="MeshRenderer"/> because game code walks the two
/// kinds separately.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh { get; set; }

    /// <summary>The rig bone this part follows.</summary>
    public Transform? RootBone { get; set; }

    public Transform[] Bones { get; set; } = Array.Empty<Transform>();

    public override Bounds LocalBounds => SharedMesh?.Bounds ?? default;

    protected override int ContentVersion => SharedMesh?.Version ?? 0;
}
