using Platform.Animation;
using Platform.Documents;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Bundles;

/// <summary>
/// The decoder of each asset kind. Text, bytes, templates, scenes, controllers and clips (as
/// <see cref="AnimatorController"/> and <see cref="AnimationClip"/>) have theirs here; the rendering
/// layer's textures, meshes, materials and fonts (<c>Platform.Rendering.RenderAssetDecoders</c>), the
/// audio layer's sounds (<c>Platform.Audio.AudioAssetDecoder</c>) and the particle settings
/// (<c>Platform.Particles.ParticleAssets</c>) join every run's table. A kind without a decoder loads as
/// a <see cref="RawAsset"/> with the entry's bytes.
/// </summary>
public static class AssetDecoders
{
    private static readonly Lock s_lock = new();

    private static Dictionary<AssetKind, AssetDecoder> Decoders => PlatformRuntime.State.Slot<DecoderTable>().Decoders;

    /// <summary>Makes <paramref name="decoder"/> the decoder of <paramref name="kind"/>, replacing the one it had.</summary>
    public static void Register(AssetKind kind, AssetDecoder decoder)
    {
        ArgumentNullException.ThrowIfNull(decoder);
        lock (s_lock)
        {
            Decoders[kind] = decoder;
        }
    }

    /// <summary>Takes the decoder of <paramref name="kind"/> away, so its assets load as <see cref="RawAsset"/>.</summary>
    public static void Unregister(AssetKind kind)
    {
        lock (s_lock)
        {
            Decoders.Remove(kind);
        }
    }

    public static bool IsRegistered(AssetKind kind)
    {
        lock (s_lock)
        {
            return Decoders.ContainsKey(kind);
        }
    }

    internal static EngineObject Decode(AssetDecodeContext context)
    {
        AssetDecoder? decoder;
        lock (s_lock)
        {
            Decoders.TryGetValue(context.Kind, out decoder);
        }

        return decoder is null ? new RawAsset(context.Kind, context.Bytes) : decoder(context);
    }

    private static TextAsset DecodeText(AssetDecodeContext context) => new(context.Bytes);

    private static SceneObject DecodeTemplate(AssetDecodeContext context) =>
        DocumentLoader.LoadTemplate(new TextAsset(context.Bytes).Text, context.DocumentName, context.Assets);

    private static SceneAsset DecodeScene(AssetDecodeContext context) =>
        new(new TextAsset(context.Bytes).Text, context.DocumentName, context.Assets);

    /// <summary>The decoders of one run: this layer's, the rendering layer's and the audio layer's; other layers register theirs.</summary>
    private sealed class DecoderTable
    {
        public DecoderTable()
        {
            Decoders[AssetKind.Text] = DecodeText;
            Decoders[AssetKind.Bytes] = DecodeText;
            Decoders[AssetKind.Controller] = AnimationAssets.DecodeController;
            Decoders[AssetKind.Clip] = AnimationAssets.DecodeClip;
            Decoders[AssetKind.Template] = DecodeTemplate;
            Decoders[AssetKind.Scene] = DecodeScene;
            Decoders[AssetKind.Particles] = Particles.ParticleAssets.Decode;
            foreach ((AssetKind kind, AssetDecoder decoder) in Rendering.RenderAssetDecoders.All().Concat(Audio.AudioAssetDecoder.All()))
            {
                Decoders[kind] = decoder;
            }
        }

        public Dictionary<AssetKind, AssetDecoder> Decoders { get; } = [];
    }
}
