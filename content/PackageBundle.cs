using Platform.Bundles;
using Platform.Documents;
using Platform.Scenes;

namespace Ky.Content;

/// <summary>
/// One bundle of the package being made. Documents are written from objects made by builder code; the
/// assets they refer to must be added first (to this bundle or another one of the package).
/// </summary>
public sealed class PackageBundle
{
    private readonly Package _package;
    private readonly BundleBuilder _builder = new();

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

    /// <summary>Writes <paramref name="root"/> as a template document; returns the object that documents refer to for it.</summary>
    public SceneObject AddTemplate(string name, SceneObject root)
    {
        _builder.AddText(name, DocumentWriter.WriteTemplate(root, AddressOf), AssetKind.Template);
        _package.Register(root, this, name);
        return root;
    }

    /// <summary>Runs scene builder code (no hooks run) and writes what it made as a scene document.</summary>
    public void AddScene(string name, string sceneName, Action<Scene> build) =>
        _builder.AddText(name, DocumentWriter.WriteScene(sceneName, build, AddressOf), AssetKind.Scene);

    internal byte[] ToBytes() => _builder.ToBytes(Key);

    /// <summary>"@name" for an asset of this bundle, "path.ab@name" for one of another bundle of the package.</summary>
    private string? AddressOf(object asset) => _package.Find(asset) is { } place
        ? (ReferenceEquals(place.Bundle, this) ? "@" : place.Bundle.Path + "@") + place.Name
        : null;
}
