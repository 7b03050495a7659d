/*
 * Registers a viewing scene for the particle effects and the wheel hum in a bundle of its own.
 * AddTo creates the settings, the clip and the materials first, then hands AddScene a callback
 * that captures them, so Build places those same objects rather than making new ones. Build sets
 * up the camera with its listener, two emitters through Emitter, and the hum's audio source.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Particles;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.Content.Effects;

/// <summary>
/// The scene "Effects", to look at the effects: a sparkle burst that repeats every cycle on the left, a
/// looping fountain on the right, and the wheel hum playing, under one camera.
/// </summary>
public static class EffectScene
{
    public const string Name = "Effects";
    /// <summary>
    /// Spells out ScenePath plus ".ab" as a literal, so a change to one path has to be repeated in
    /// the other.
    /// </summary>
    public const string BundlePath = "resdb/scene/effects/effects.vexa.ab";
    public const string ScenePath = "resdb/scene/effects/effects.vexa";
    private const string Folder = "resdb/scene/effects/";

    public static void AddTo(Package package)
    {
        PackageBundle bundle = package.AddBundle(BundlePath);
        ParticleSettings burst = bundle.AddParticles(Folder + "sparkle_burst.particles", EffectParticles.SparkleBurst(loop: true));
        ParticleSettings fountain = bundle.AddParticles(Folder + "fountain.particles", EffectParticles.Fountain());
        AudioClip hum = bundle.AddAudio(Folder + "wheel_hum.wav", EffectSounds.WheelHum());
        Material star = EffectParticles.StarMaterial();
        Material drop = EffectParticles.DropMaterial();
        bundle.AddScene(ScenePath, Name, _ => Build(burst, fountain, hum, star, drop));
    }

    private static void Build(ParticleSettings burst, ParticleSettings fountain, AudioClip hum, Material star, Material drop)
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 1.2f, -8f);
        cameraObject.Transform.LookAt(new Vector3(0f, 1f, 0f));
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = new Color(0.08f, 0.09f, 0.13f);
        cameraObject.AddComponent<AudioListener>();

        Emitter("SparkleBurst", new Vector3(-0.9f, 2f, 0f), burst, star, seed: 11);
        Emitter("Fountain", new Vector3(0.9f, -0.6f, 0f), fountain, drop, seed: 23).GetComponent<ParticleSystemRenderer>()!.SortingOrder = 1;

        // PlayOnAwake is not touched and nothing here calls Play, so the hum's start rests on the
        // source's default; the pooled effects in EffectLibrary switch it off instead.
        AudioSource source = new SceneObject("WheelHum").AddComponent<AudioSource>();
        source.Clip = hum;
        source.Loop = true;
        source.Volume = 0.4f;
    }

    private static SceneObject Emitter(string name, Vector3 position, ParticleSettings settings, Material material, int seed)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        ParticleSystem system = o.AddComponent<ParticleSystem>();
        system.Settings = settings;
        // A fixed seed per emitter, different for the two, keeps their random choices repeatable
        // and independent of each other.
        system.RandomSeed = seed;
        o.AddComponent<ParticleSystemRenderer>().SharedMaterial = material;
        return o;
    }
}
