using Platform.Bundles;
using Platform.Documents;

namespace Platform.Animation;

/// <summary>
/// Clips (kind "clip") and controllers (kind "controller") as asset documents: one JSON object of the
/// asset's scene data fields, written and read as components' fields are; a controller names its clips as
/// asset references ("@name" in the same bundle). Reading checks the result too (keys in time order, known
/// states and parameters) and fails with every fault listed.
/// </summary>
public static class AnimationAssets
{
    public static string WriteClip(AnimationClip clip, Func<object, string?>? assetAddress = null) => DocumentWriter.WriteAsset(clip, assetAddress);

    /// <summary>The controller as a document; <paramref name="assetAddress"/> names each clip its states play.</summary>
    public static string WriteController(AnimatorController controller, Func<object, string?> assetAddress) => DocumentWriter.WriteAsset(controller, assetAddress);

    public static AnimationClip ReadClip(string json, string documentName, IAssetResolver? assets = null)
    {
        AnimationClip clip = DocumentLoader.LoadAsset<AnimationClip>(json, documentName, assets);
        Check(documentName, clip.Faults());
        return clip;
    }

    public static AnimatorController ReadController(string json, string documentName, IAssetResolver? assets = null)
    {
        AnimatorController controller = DocumentLoader.LoadAsset<AnimatorController>(json, documentName, assets);
        Check(documentName, controller.Faults());
        return controller;
    }

    /// <summary>Adds the clip to a bundle in the form its decoder reads.</summary>
    public static BundleBuilder AddClip(this BundleBuilder builder, string name, AnimationClip clip, Func<object, string?>? assetAddress = null)
    {
        ArgumentNullException.ThrowIfNull(builder);
        return builder.AddText(name, WriteClip(clip, assetAddress), AssetKind.Clip);
    }

    /// <summary>Adds the controller; its clips must have asset addresses (added earlier, in this bundle or another).</summary>
    public static BundleBuilder AddController(this BundleBuilder builder, string name, AnimatorController controller, Func<object, string?> assetAddress)
    {
        ArgumentNullException.ThrowIfNull(builder);
        return builder.AddText(name, WriteController(controller, assetAddress), AssetKind.Controller);
    }

    internal static AnimationClip DecodeClip(AssetDecodeContext context) =>
        ReadClip(new TextAsset(context.Bytes).Text, context.DocumentName, context.Assets);

    internal static AnimatorController DecodeController(AssetDecodeContext context) =>
        ReadController(new TextAsset(context.Bytes).Text, context.DocumentName, context.Assets);

    private static void Check(string documentName, IEnumerable<string> faults)
    {
        string[] all = [.. faults];
        if (all.Length > 0)
        {
            throw new DocumentException([.. all.Select(f => new DocumentIssue(documentName, string.Empty, null, null, f))]);
        }
    }
}
