using System.Text.Json;
using Platform.Documents;
using Platform.Scenes;

namespace Platform.Bundles;

/// <summary>
/// The decoder of each asset kind. Text, bytes, templates, scenes, settings, controllers and clips have
/// theirs here; the rendering layer registers textures, meshes, materials and fonts when the runtime starts
/// (<c>Platform.Rendering.RenderAssetDecoders</c>). A kind without a decoder (one whose layer has not
/// registered it yet) loads as a <see cref="RawAsset"/> with the entry's bytes.
/// </summary>
public static class AssetDecoders
{
    private static readonly Lock s_lock = new();
    private static readonly Dictionary<AssetKind, AssetDecoder> s_decoders = [];

    static AssetDecoders() => Reset();

    /// <summary>Makes <paramref name="decoder"/> the decoder of <paramref name="kind"/>, replacing the one it had.</summary>
    public static void Register(AssetKind kind, AssetDecoder decoder)
    {
        ArgumentNullException.ThrowIfNull(decoder);
        lock (s_lock)
        {
            s_decoders[kind] = decoder;
        }
    }

    /// <summary>Takes the decoder of <paramref name="kind"/> away, so its assets load as <see cref="RawAsset"/>.</summary>
    public static void Unregister(AssetKind kind)
    {
        lock (s_lock)
        {
            s_decoders.Remove(kind);
        }
    }

    public static bool IsRegistered(AssetKind kind)
    {
        lock (s_lock)
        {
            return s_decoders.ContainsKey(kind);
        }
    }

    /// <summary>Back to the decoders of this layer only (the runtime's restart, before the other layers register theirs).</summary>
    internal static void Reset()
    {
        lock (s_lock)
        {
            s_decoders.Clear();
            s_decoders[AssetKind.Text] = DecodeText;
            s_decoders[AssetKind.Bytes] = DecodeText;
            s_decoders[AssetKind.Controller] = DecodeJsonText;
            s_decoders[AssetKind.Clip] = DecodeJsonText;
            s_decoders[AssetKind.Template] = DecodeTemplate;
            s_decoders[AssetKind.Scene] = DecodeScene;
            s_decoders[AssetKind.Settings] = DecodeSettings;
        }
    }

    internal static EngineObject Decode(AssetDecodeContext context)
    {
        AssetDecoder? decoder;
        lock (s_lock)
        {
            s_decoders.TryGetValue(context.Kind, out decoder);
        }

        return decoder is null ? new RawAsset(context.Kind, context.Bytes) : decoder(context);
    }

    private static TextAsset DecodeText(AssetDecodeContext context) => new(context.Bytes);

    // Controllers and clips are JSON documents; until the animation layer decodes them they stay text,
    // checked to be JSON so that a damaged one fails here rather than where it is read.
    private static TextAsset DecodeJsonText(AssetDecodeContext context)
    {
        var asset = new TextAsset(context.Bytes);
        try
        {
            using var doc = JsonDocument.Parse(asset.Text);
        }
        catch (JsonException ex)
        {
            throw new BundleException($"{context.DocumentName} is not valid JSON: {ex.Message}");
        }

        return asset;
    }

    private static SceneObject DecodeTemplate(AssetDecodeContext context) =>
        DocumentLoader.LoadTemplate(new TextAsset(context.Bytes).Text, context.DocumentName, context.Assets);

    private static EngineObject DecodeSettings(AssetDecodeContext context) =>
        SettingsDocument.Read(new TextAsset(context.Bytes).Text, context.DocumentName, context.Assets);

    private static SceneAsset DecodeScene(AssetDecodeContext context) =>
        new(new TextAsset(context.Bytes).Text, context.DocumentName, context.Assets);
}
