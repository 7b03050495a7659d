using System.Numerics;

namespace Platform.Rendering;

/// <summary>One frame of a blend shape: at <see cref="Weight"/> the mesh moves by these per-vertex deltas.</summary>
internal sealed record BlendShapeFrame(float Weight, Vector3[] DeltaVertices, Vector3[]? DeltaNormals, Vector3[]? DeltaTangents);
