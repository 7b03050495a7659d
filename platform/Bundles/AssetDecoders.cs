using Platform.Animation;
using Platform.Documents;
using Platform.Scenes;

namespace Platform.Bundles;

/// <summary>
/// The decoder of each asset kind. Text, bytes, templates, scenes, controllers and clips (as
/// <see cref="AnimatorController"/> and <see cref="AnimationClip"/>) have theirs here; the rendering
/// layer registers textures, meshes, materials and fonts when the runtime starts
/// (<c>Platform.Rendering.RenderAssetDecoders</c>). A kind without a decoder (audio, until its layer
/// registers one) loads as a <see cref="RawAsset"/> with the entry's bytes.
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
            s_decoders[AssetKind.Controller] = AnimationAssets.DecodeController;
            s_decoders[AssetKind.Clip] = AnimationAssets.DecodeClip;
            s_decoders[AssetKind.Template] = DecodeTemplate;
            s_decoders[AssetKind.Scene] = DecodeScene;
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

    private static SceneObject DecodeTemplate(AssetDecodeContext context) =>
        DocumentLoader.LoadTemplate(new TextAsset(context.Bytes).Text, context.DocumentName, context.Assets);

    private static SceneAsset DecodeScene(AssetDecodeContext context) =>
        new(new TextAsset(context.Bytes).Text, context.DocumentName, context.Assets);
}
