using Platform.Bundles;

namespace Platform.Audio;

/// <summary>Adds audio clips to a bundle as their files.</summary>
public static class AudioBundleBuilderExtensions
{
    public static BundleBuilder AddAudio(this BundleBuilder builder, string name, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(clip);
        return builder.Add(name, AssetKind.Audio, clip.Bytes);
    }
}
