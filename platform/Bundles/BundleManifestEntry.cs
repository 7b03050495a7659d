namespace Platform.Bundles;

/// <summary>One asset as the manifest lists it: its name, kind, the archive entry that holds it and its size in bytes.</summary>
public sealed record BundleManifestEntry(string Name, AssetKind Kind, string Entry, long Size);
