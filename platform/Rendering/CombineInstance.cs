using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// One mesh to combine, placed by <paramref name="Transform"/>, with the sub-mesh it brings
/// (<paramref name="SubMeshIndex"/>, or -1 for all of them).
/// </summary>
public readonly record struct CombineInstance(Mesh Mesh, Matrix4x4 Transform, int SubMeshIndex = -1);
