using System.Numerics;
using Ky.App.Shell;
using Ky.Client.Framework;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.App.Knead;

/// <summary>
/// Mesh operations of the knead figure: skinned parts rebound onto the body's skeleton, a figure's
/// renderers merged into one mesh with texture atlases, and a mesh scaled, turned and stood on the
/// ground for printing. A part object has its skeleton root as child 0 and its skinned mesh object as
/// child 1, and every part's skeleton has the body's hierarchy, so a bone is named by its path of child
/// indices from the skeleton root.
/// </summary>
public static class KneadUtility
{
    /// <summary>How far below the skeleton root a bone path is followed.</summary>
    public const int MaxBoneDepth = 21;

    /// <summary>The largest side of an atlas, in pixels.</summary>
    public const int AtlasSize = 1024;

    public const string GlossMapProperty = "_MetallicGlossMap";
    public const string NormalMapProperty = "_BumpMap";

    private const string Head = "Vexa-------------------------------->Knead------------------------------->";

    /// <summary>
    /// Moves the skinned mesh of every part after the first onto the first part's skeleton: each bone
    /// becomes the body's bone at the same path, the mesh object goes under the first part (local position
    /// zero), and the rest of the part is destroyed at once. Returns the first part, or null for an empty list.
    /// </summary>
    public static Transform? RebindBone(List<Transform> part, SkinQuality quality)
    {
        ArgumentNullException.ThrowIfNull(part);
        if (part.Count == 0)
        {
            KyDbg.Warning("Vexa---------------------------->Knead------------------------------------>None of skinned rebind");
            return null;
        }

        Transform body = part[0];
        Transform target = body.GetChild(0);
        var spent = new List<SceneObject>();
        for (int p = 1; p < part.Count; p++)
        {
            Transform own = part[p].GetChild(0);
            SkinnedMeshRenderer renderer = part[p].GetChild(1).SceneObject.GetComponent<SkinnedMeshRenderer>()
                ?? throw new ArgumentException($"part '{part[p].SceneObject.Name}' has no skinned mesh on its child 1", nameof(part));
            Transform?[] bones = renderer.Bones;
            for (int b = 0; b < bones.Length; b++)
            {
                if (bones[b] is { } bone)
                {
                    bones[b] = Descend(target, GetBoneHierarch(own, bone));
                }
            }

            renderer.Bones = bones;
            renderer.RootBone = target;
            renderer.Transform.SetParent(body, worldPositionStays: true);
            renderer.UpdateWhenOffscreen = true;
            renderer.Enabled = true;
            renderer.Quality = quality;
            renderer.Transform.LocalPosition = Vector3.Zero;
            spent.Add(part[p].SceneObject);
        }

        for (int i = spent.Count - 1; i >= 0; i--)
        {
            EngineObject.DestroyImmediate(spent[i]);
        }

        return body;
    }

    /// <summary>
    /// The child indices from <paramref name="root"/> down to <paramref name="target"/>; empty when they are
    /// the same. A bone more than <see cref="MaxBoneDepth"/> levels down, or not under the root at all,
    /// is warned about and gets the indices recorded until then.
    /// </summary>
    public static List<int> GetBoneHierarch(Transform root, Transform target)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(target);
        var path = new List<int>();
        Transform? current = target;
        bool found = false;
        for (int step = 0; step < MaxBoneDepth && current is not null; step++)
        {
            if (current == root)
            {
                found = true;
                break;
            }

            int index = GetTransLocalHierarch(current);
            if (index < 0)
            {
                break;
            }

            path.Add(index);
            current = current.Parent;
        }

        found |= current == root;
        if (!found)
        {
            KyDbg.Warning("Vexa-------------------------->Knead------------------------->Fail to find bone hierarch,end loop Animation Could Wrang");
        }

        path.Reverse();
        return path;
    }

    /// <summary>The index of <paramref name="trans"/> among its parent's children, or -1 without a parent.</summary>
    public static int GetTransLocalHierarch(Transform trans)
    {
        ArgumentNullException.ThrowIfNull(trans);
        return trans.Parent is null ? -1 : trans.GetSiblingIndex();
    }

    /// <summary>
    /// Merges the mesh renderers and skinned mesh renderers of <paramref name="meshGoArr_"/> (with
    /// <paramref name="includeChild_"/> all of them on active objects below each, else the first one) into
    /// <paramref name="mesh_"/>, in world space, one sub-mesh with 32-bit indices. Each atlas given is made
    /// from the renderers' textures of its kind, packed in renderer order without gaps; the texture
    /// coordinates are remapped into the main atlas. With <paramref name="onlyVertex_"/> the mesh keeps
    /// positions and triangles only. With <paramref name="includeActive_"/> renderers on inactive objects
    /// are left out.
    /// </summary>
    public static void KneadMeshBatch(SceneObject[] meshGoArr_, bool onlyVertex_, bool includeChild_, bool includeActive_, out Mesh mesh_,
        Texture2D? tex_, Texture2D? sTex_, Texture2D? nTex_)
    {
        ArgumentNullException.ThrowIfNull(meshGoArr_);
        List<Renderer> renderers = CollectRenderers(meshGoArr_, includeChild_);

        Rect[]? rects = tex_ is null ? null : PackAtlas(renderers, tex_, r => r.SharedMaterial?.MainTexture, Color.White);
        KyDbg.Log(Head + "Combine Main Texture");
        if (sTex_ is not null)
        {
            PackAtlas(renderers, sTex_, r => r.SharedMaterial?.GetTexture(GlossMapProperty), Color.Black);
        }

        KyDbg.Log(Head + "Combine Gloss Texture");
        if (nTex_ is not null)
        {
            PackAtlas(renderers, nTex_, r => r.SharedMaterial?.GetTexture(NormalMapProperty), new Color(0.5f, 0.5f, 1f));
        }

        KyDbg.Log(Head + "Combine Normal Texture");
        KyDbg.Log(Head + "Combine Height Texture");
        GC.Collect();

        var pieces = new List<Mesh>();
        var combine = new List<CombineInstance>();
        try
        {
            int n = renderers.Count;
            for (int i = 0; i < n; i++)
            {
                Renderer renderer = renderers[i];
                if (includeActive_ && !renderer.SceneObject.ActiveInHierarchy)
                {
                    continue;
                }

                if (SourceCopy(renderer) is not { } piece)
                {
                    continue;
                }

                pieces.Add(piece);
                KyDbg.Log(Head + "Vertices Combine(" + i + "/" + n + ")");
                KyDbg.Log(Head + "Normals Combine(" + i + "/" + n + ")");
                if (rects is not null)
                {
                    piece.Uv = RemapUv(piece.Uv.Length == piece.VertexCount ? piece.Uv : new Vector2[piece.VertexCount], rects[i]);
                    KyDbg.Log(Head + "UV Combine(" + i + "/" + n + ")");
                }

                combine.Add(new CombineInstance(piece, renderer.Transform.LocalToWorldMatrix));
            }

            var mesh = new Mesh { Name = "Knead Batch", IndexFormat = IndexFormat.UInt32 };
            mesh.CombineMeshes(combine);
            mesh.IndexFormat = IndexFormat.UInt32;
            mesh.Colors = [];
            mesh.Tangents = [];
            if (onlyVertex_)
            {
                mesh.Uv = [];
                mesh.Normals = [];
            }

            mesh_ = mesh;
            KyDbg.Log(Head + "Creat New Mesh");
        }
        finally
        {
            foreach (Mesh piece in pieces)
            {
                EngineObject.DestroyImmediate(piece);
            }

            GC.Collect();
        }
    }

    /// <summary>
    /// Scales every vertex of <paramref name="m"/> by <paramref name="verticesScale_"/>, turns it by the Euler
    /// angles <paramref name="euler_"/> (degrees), then centres it in x and z with its lowest point at y = 0;
    /// bounds and normals follow. Returns the same mesh, or null for none.
    /// </summary>
    public static Mesh? ResetModelVertices(Mesh? m, Vector3 euler_, float verticesScale_)
    {
        if (m is null)
        {
            return null;
        }

        var rotation = EulerAngles.ToQuaternion(euler_);
        Vector3[] vertices = m.Vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = Vector3.Transform(vertices[i] * verticesScale_, rotation);
        }

        m.Vertices = vertices;
        m.RecalculateBounds();
        m.RecalculateNormals();
        Bounds bounds = m.Bounds;
        var offset = new Vector3(bounds.Center.X, bounds.Center.Y - bounds.Extents.Y, bounds.Center.Z);
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] -= offset;
        }

        m.Vertices = vertices;
        m.RecalculateBounds();
        KyDbg.Log(m.Bounds.Center);
        return m;
    }

    /// <summary>
    /// Maps a texture coordinate into <paramref name="rect"/>: the fraction of each component (what is left
    /// after dropping the whole part towards zero, clamped to 0..1) places it inside the rectangle.
    /// </summary>
    public static Vector2 RemapUv(Vector2 uv, Rect rect) =>
        new(rect.XMin + (rect.Width * Math.Clamp(uv.X - MathF.Truncate(uv.X), 0f, 1f)),
            rect.YMin + (rect.Height * Math.Clamp(uv.Y - MathF.Truncate(uv.Y), 0f, 1f)));

    private static Vector2[] RemapUv(Vector2[] uv, Rect rect)
    {
        for (int i = 0; i < uv.Length; i++)
        {
            uv[i] = RemapUv(uv[i], rect);
        }

        return uv;
    }

    // The bone at a path below the skeleton root; a path that leaves this skeleton stops where it can go no further.
    private static Transform Descend(Transform root, List<int> path)
    {
        Transform at = root;
        foreach (int index in path)
        {
            if (index < 0 || index >= at.ChildCount)
            {
                KyDbg.Warning("Vexa-------------------------->Knead------------------------->Fail to find bone hierarch,end loop Animation Could Wrang");
                break;
            }

            at = at.GetChild(index);
        }

        return at;
    }

    private static List<Renderer> CollectRenderers(SceneObject[] objects, bool includeChild)
    {
        var list = new List<Renderer>();
        foreach (SceneObject go in objects)
        {
            if (go is null)
            {
                continue;
            }

            IEnumerable<Renderer> found = go.GetComponentsInChildren<Renderer>().Where(r => r is MeshRenderer or SkinnedMeshRenderer);
            if (includeChild)
            {
                list.AddRange(found);
            }
            else if (found.FirstOrDefault() is { } first)
            {
                list.Add(first);
            }
        }

        return list;
    }

    // One atlas of the renderers' textures of one kind, in renderer order; a renderer without that texture
    // brings a plain one of the colour that leaves the surface as it is, of its main texture's size, so that
    // the atlases of every kind keep the main atlas's layout.
    private static Rect[] PackAtlas(List<Renderer> renderers, Texture2D atlas, Func<Renderer, Texture?> pick, Color plain)
    {
        var copies = new List<Texture2D>(renderers.Count);
        try
        {
            foreach (Renderer renderer in renderers)
            {
                copies.Add(pick(renderer) is { } texture ? TextureUtil.TextureToTexture2D(texture) : Plain(renderer, plain));
            }

            return atlas.PackTextures(copies, 0, AtlasSize);
        }
        finally
        {
            foreach (Texture2D copy in copies)
            {
                EngineObject.DestroyImmediate(copy);
            }
        }
    }

    private static Texture2D Plain(Renderer renderer, Color color)
    {
        Texture? main = renderer.SharedMaterial?.MainTexture;
        var texture = new Texture2D(main?.Width ?? 1, main?.Height ?? 1) { Name = "Knead Plain" };
        texture.SetPixels32([.. Enumerable.Repeat(color.ToColor32(), texture.Width * texture.Height)]);
        texture.Apply();
        return texture;
    }

    // A mesh of the renderer's own that may be changed: the skin baked in its pose, or a copy of the filter's mesh.
    private static Mesh? SourceCopy(Renderer renderer)
    {
        if (renderer is SkinnedMeshRenderer skin)
        {
            if (skin.SharedMesh is not { IsDestroyed: false })
            {
                return null;
            }

            var baked = new Mesh { Name = skin.Name + " (Baked)" };
            skin.BakeMesh(baked);
            return baked;
        }

        if (renderer.GetComponent<MeshFilter>()?.SharedMesh is not { IsDestroyed: false } source)
        {
            return null;
        }

        var copy = new Mesh { Name = source.Name + " (Copy)", IndexFormat = source.IndexFormat };
        copy.CombineMeshes([new CombineInstance(source, Matrix4x4.Identity)]);
        return copy;
    }
}
