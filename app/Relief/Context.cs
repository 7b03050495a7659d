using System.Numerics;
using Platform.Rendering;

namespace Ky.App.Relief;

/// <summary>The relief builder's working state: the plate, the pictures while they are read, and the region tree.</summary>
public sealed class Context
{
    /// <summary>Root of the region tree (the plate area); null until the inputs were accepted.</summary>
    public Polygon? polygon;

    /// <summary>Picture whose alpha decides the mask; released once the tree is built.</summary>
    public Texture2D? thickTex;

    /// <summary>Picture from which each region takes its colour; released once the tree is built.</summary>
    public Texture2D? colorTex;

    /// <summary>(width, height) of the mask picture in pixels.</summary>
    public Vector2 imageSize;

    /// <summary>The precision given to the build, above 0 up to 1: the step in pixels at which traced curves are sampled.</summary>
    public float precision;

    /// <summary>The pixel mask, index x + y × width with row 0 at the bottom, each byte 0 or 1; released once the tree is built.</summary>
    public byte[]? thickData;

    /// <summary>The result mesh.</summary>
    public Mesh? mainMesh;

    /// <summary>The plate mesh's vertex positions (mesh local space).</summary>
    public List<Vector3> meshVertList = [];

    /// <summary>The plate mesh's vertex normals.</summary>
    public List<Vector3> meshNormList = [];

    /// <summary>The plate mesh's first UV channel in pixel positions.</summary>
    public List<Vector2> meshTxuvList = [];

    /// <summary>The plate mesh's triangle list.</summary>
    public List<int> meshFaceList = [];
}
