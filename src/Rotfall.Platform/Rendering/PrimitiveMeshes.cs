using Rotfall.Platform.Core;

namespace Rotfall.Platform.Rendering;

/// <summary>The runtime's shared unit primitive meshes, made once, so every box in a scene is one uploaded mesh.</summary>
public sealed class PrimitiveMeshes
{
    private readonly Mesh?[] _meshes = new Mesh?[Enum.GetValues<PrimitiveType>().Length];

    public static PrimitiveMeshes Of(Runtime runtime) => runtime.Services.GetOrAdd(() => new PrimitiveMeshes());

    public Mesh Get(PrimitiveType type) => _meshes[(int)type] ??= MeshFactory.Create(type);
}
