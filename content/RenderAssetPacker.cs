using System.Text;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ky.Content;

/// <summary>
/// Finds the meshes, materials and textures that a scene's renderers (skinned ones included), mesh colliders and UI images use, in object and component order,
/// and adds those not in the package yet to the scene's bundle: "folder/name.mesh", ".mat" and ".png",
/// the name lower-cased from the asset's own, numbered when two assets would share it.
/// </summary>
internal sealed class RenderAssetPacker(PackageBundle bundle, string folder)
{
    public void Pack(IEnumerable<SceneObject> roots)
    {
        foreach (SceneObject root in roots)
        {
            foreach (Component c in root.GetComponentsInChildren<Component>(includeInactive: true))
            {
                switch (c)
                {
                    case MeshFilter { SharedMesh: { } mesh } when !bundle.InPackage(mesh):
                        bundle.AddMesh(NameFor(mesh.Name, "mesh", ".mesh"), mesh);
                        break;
                    case MeshCollider { SharedMesh: { } cast } when !bundle.InPackage(cast):
                        bundle.AddMesh(NameFor(cast.Name, "mesh", ".mesh"), cast);
                        break;
                    case SkinnedMeshRenderer skinned:
                        if (skinned.SharedMesh is { } skin && !bundle.InPackage(skin))
                        {
                            bundle.AddMesh(NameFor(skin.Name, "mesh", ".mesh"), skin);
                        }

                        foreach (Material? material in skinned.SharedMaterials)
                        {
                            Pack(material);
                        }

                        break;
                    case Image { Sprite.Texture: { } picture } when !bundle.InPackage(picture):
                        bundle.AddTexture(NameFor(picture.Name, "texture", ".png"), picture);
                        break;
                    case RawImage { Texture: Texture2D raw } when !bundle.InPackage(raw):
                        bundle.AddTexture(NameFor(raw.Name, "texture", ".png"), raw);
                        break;
                    case Renderer renderer:
                        foreach (Material? material in renderer.SharedMaterials)
                        {
                            Pack(material);
                        }

                        break;
                }
            }
        }
    }

    private void Pack(Material? material)
    {
        if (material is null || bundle.InPackage(material))
        {
            return;
        }

        foreach (string property in material.TexturePropertyNames.Order(StringComparer.Ordinal))
        {
            // Other textures (render targets) have no file form; writing the material names them.
            if (material.GetTexture(property) is Texture2D texture && !bundle.InPackage(texture))
            {
                bundle.AddTexture(NameFor(texture.Name, "texture", ".png"), texture);
            }
        }

        bundle.AddMaterial(NameFor(material.Name, "material", ".mat"), material);
    }

    private string NameFor(string assetName, string fallback, string extension)
    {
        string stem = Slug(assetName);
        if (stem.Length == 0)
        {
            stem = fallback;
        }

        string name = folder + stem + extension;
        for (int n = 2; bundle.HasName(name); n++)
        {
            name = $"{folder}{stem}_{n}{extension}";
        }

        return name;
    }

    // Lower-case letters and digits; every other run of characters becomes one '_'.
    private static string Slug(string text)
    {
        var slug = new StringBuilder(text.Length);
        foreach (char c in text.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c))
            {
                slug.Append(c);
            }
            else if (slug.Length > 0 && slug[^1] != '_')
            {
                slug.Append('_');
            }
        }

        return slug.ToString().TrimEnd('_');
    }
}
