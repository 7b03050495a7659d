using Platform.Bundles;

namespace Platform.Audio;

/// <summary>Makes bundles decode "audio" assets (WAV or OGG files) to <see cref="AudioClip"/>; the runtime registers it when it starts.</summary>
public static class AudioAssetDecoder
{
    public static void Register() => AssetDecoders.Register(AssetKind.Audio, c => AudioClipFormat.Read(c.Bytes));
}
