using Platform.Animation;
using Platform.Audio;
using Platform.Bundles;
using Platform.Documents;
using Platform.Particles;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.Content;

/// <summary>
/// One bundle of the package being made. Documents are written from objects made by builder code; the
/// assets they refer to must be in the package first (in this bundle or another), except the meshes,
/// materials and textures of a scene's renderers, which the scene brings into its own bundle.
/// </summary>
public sealed class PackageBundle
{
    private readonly Package _package;
    private readonly BundleBuilder _builder = new();
    private readonly HashSet<string> _shaders = new(StringComparer.Ordinal);

    internal PackageBundle(Package package, string path, string? key)
    {
        _package = package;
        Path = path;
        Key = key;
    }

    /// <summary>The bundle's path inside the package folder, e.g. "resdb/scene/test/test.vexa.ab".</summary>
    public string Path { get; }

    public string? Key { get; }

    public TextAsset AddText(string name, string text)
    {
        _builder.AddText(name, text);
        var asset = new TextAsset(text);
        _package.Register(asset, this, name);
        return asset;
    }

    public void AddBytes(string name, AssetKind kind, byte[] bytes) => _builder.Add(name, kind, bytes);

    public Mesh AddMesh(string name, Mesh mesh)
    {
        _builder.AddMesh(name, mesh);
        _package.Register(mesh, this, name);
        return mesh;
    }

    /// <summary>Adds the texture as PNG with its sampler settings.</summary>
    public Texture2D AddTexture(string name, Texture2D texture)
    {
        _builder.AddTexture(name, texture);
        _package.Register(texture, this, name);
        return texture;
    }

    /// <summary>Adds a content shader once, under the name where the bundle's materials look for it.</summary>
    public Shader AddShader(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        if (_shaders.Add(shader.Name))
        {
            _builder.AddShader(shader);
        }

        return shader;
    }

    /// <summary>Adds the material, and its shader when that is a registered content shader; its textures must be in the package already.</summary>
    public Material AddMaterial(string name, Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (Shader.Find(material.ShaderName) is { IsBuiltin: false } shader)
        {
            AddShader(shader);
        }

        _builder.AddMaterial(name, material, AddressOf);
        _package.Register(material, this, name);
        return material;
    }

    /// <summary>Adds particle settings as an asset document; what they refer to must be in the package already.</summary>
    public ParticleSettings AddParticles(string name, ParticleSettings settings)
    {
        _builder.AddParticles(name, settings, AddressOf);
        _package.Register(settings, this, name);
        return settings;
    }

    /// <summary>Adds the font as its file; documents of this bundle refer to it by name.</summary>
    public Font AddFont(string name, Font font)
    {
        _builder.AddFont(name, font);
        _package.Register(font, this, name);
        return font;
    }

    /// <summary>Adds the clip as its sound file.</summary>
    public AudioClip AddAudio(string name, AudioClip clip)
    {
        _builder.AddAudio(name, clip);
        _package.Register(clip, this, name);
        return clip;
    }

    /// <summary>Adds the clip as an asset document; objects it refers to (event arguments) must be in the package already.</summary>
    public AnimationClip AddClip(string name, AnimationClip clip)
    {
        _builder.AddClip(name, clip, AddressOf);
        _package.Register(clip, this, name);
        return clip;
    }

    /// <summary>Adds the controller as an asset document; the clips its states play must be in the package already.</summary>
    public AnimatorController AddController(string name, AnimatorController controller)
    {
        _builder.AddController(name, controller, AddressOf);
        _package.Register(controller, this, name);
        return controller;
    }

    /// <summary>
    /// Names an asset that is added to this bundle later under <paramref name="name"/>, so that a document
    /// that must come before it in the bundle can refer to it. The package check reports it if it never comes.
    /// </summary>
    public void Reserve(object asset, string name)
    {
        ArgumentNullException.ThrowIfNull(asset);
        ArgumentException.ThrowIfNullOrEmpty(name);
        _package.Register(asset, this, name);
    }

    /// <summary>
    /// Writes <paramref name="root"/> as a template document; returns the object that documents refer to
    /// for it. The meshes, materials and textures its renderers use come into this bundle as a scene's do.
    /// </summary>
    public SceneObject AddTemplate(string name, SceneObject root)
    {
        new RenderAssetPacker(this, FolderOf(name)).Pack([root]);
        _builder.AddText(name, DocumentWriter.WriteTemplate(root, AddressOf), AssetKind.Template);
        _package.Register(root, this, name);
        return root;
    }

    /// <summary>
    /// Runs scene builder code (no hooks run) and writes what it made as a scene document. The meshes,
    /// materials and textures its renderers use that are not in the package yet are added to this
    /// bundle first, beside the document, named after each asset.
    /// </summary>
    public void AddScene(string name, string sceneName, Action<Scene> build)
    {
        string document = DocumentWriter.WriteScene(sceneName, scene =>
        {
            build(scene);
            new RenderAssetPacker(this, FolderOf(name)).Pack(scene.GetRootObjects());
        }, AddressOf);
        _builder.AddText(name, document, AssetKind.Scene);
    }

    internal bool InPackage(object asset) => _package.Find(asset) is not null;

    internal bool HasName(string name) => _builder.Names.Contains(name, StringComparer.Ordinal);

    internal byte[] ToBytes() => _builder.ToBytes(Key);

    // The folder part of a document's name, with its closing '/'; the assets it brings go beside it.
    private static string FolderOf(string name) => name.Contains('/', StringComparison.Ordinal) ? name[..(name.LastIndexOf('/') + 1)] : string.Empty;

    /// <summary>"@name" for an asset of this bundle, "path.ab@name" for one of another bundle of the package.</summary>
    private string? AddressOf(object asset) => _package.Find(asset) is { } place
        ? (ReferenceEquals(place.Bundle, this) ? "@" : place.Bundle.Path + "@") + place.Name
        : null;
}
