using Platform.Bundles;

namespace Platform.Audio;

/// <summary>Makes bundles decode "audio" assets (WAV or OGG files) to <see cref="AudioClip"/>; every run's decoder table starts with it.</summary>
public static class AudioAssetDecoder
{
    /// <summary>Registers the audio decoder again (after it was replaced or taken away).</summary>
    public static void Register()
    {
        foreach ((AssetKind kind, AssetDecoder decoder) in All())
        {
            AssetDecoders.Register(kind, decoder);
        }
    }

    internal static IEnumerable<(AssetKind Kind, AssetDecoder Decoder)> All() =>
        [(AssetKind.Audio, c => AudioClipFormat.Read(c.Bytes))];
}
