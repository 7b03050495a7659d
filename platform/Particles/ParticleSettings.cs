using Platform.Scenes;

namespace Platform.Particles;

/// <summary>
/// What a particle system does, by module. An asset of its own (a settings document in a bundle), shared
/// by every system that refers to it; a system without one makes its own.
/// </summary>
public sealed class ParticleSettings : EngineObject
{
    public ParticleMainModule Main = new();

    public ParticleEmissionModule Emission = new();

    public ParticleShapeModule Shape = new();

    public ParticleColorOverLifetimeModule ColorOverLifetime = new();

    public ParticleSizeOverLifetimeModule SizeOverLifetime = new();

    public ParticleTextureSheetModule TextureSheet = new();
}
