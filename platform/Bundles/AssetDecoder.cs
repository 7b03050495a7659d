using Platform.Scenes;

namespace Platform.Bundles;

/// <summary>Turns the bytes of one bundle entry into its asset object; throws with a clear message when they are not valid.</summary>
public delegate EngineObject AssetDecoder(AssetDecodeContext context);
