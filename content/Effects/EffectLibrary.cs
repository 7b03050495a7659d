using Platform.Audio;
using Platform.Particles;
using Platform.Scenes;

namespace Ky.Content.Effects;

/// <summary>
/// The effects the modes play by resource path, one bundle each ("resdb/effect/NAME.prefab.ab" holding
/// the template "resdb/effect/NAME.prefab") with the sounds, particle settings and materials they use.
/// </summary>
public static class EffectLibrary
{
    public const string Folder = "resdb/effect/";
    public const string ButtonClick = Folder + "button_click.prefab";
    public const string WheelHum = Folder + "wheel_hum.prefab";
    public const string SparkleBurst = Folder + "sparkle_burst.prefab";

    public static void AddTo(Package package)
    {
        PackageBundle click = package.AddBundle(ButtonClick + ".ab");
        AudioClip clickSound = click.AddAudio(Folder + "button_click.wav", EffectSounds.ButtonClick());
        click.AddTemplate(ButtonClick, Sound("ButtonClick", clickSound, loop: false));

        PackageBundle hum = package.AddBundle(WheelHum + ".ab");
        AudioClip humSound = hum.AddAudio(Folder + "wheel_hum.wav", EffectSounds.WheelHum());
        hum.AddTemplate(WheelHum, Sound("WheelHum", humSound, loop: true));

        PackageBundle sparkle = package.AddBundle(SparkleBurst + ".ab");
        AudioClip sparkleSound = sparkle.AddAudio(Folder + "sparkle.wav", EffectSounds.Sparkle());
        ParticleSettings settings = sparkle.AddParticles(Folder + "sparkle_burst.particles", EffectParticles.SparkleBurst());
        Platform.Rendering.Material star = EffectParticles.StarMaterial();
        sparkle.AddTexture(Folder + "sparkle_star.png", (Platform.Rendering.Texture2D)star.MainTexture!);
        sparkle.AddMaterial(Folder + "sparkle_star.mat", star);
        SceneObject burst = Sound("SparkleBurst", sparkleSound, loop: false);
        burst.AddComponent<ParticleSystem>().Settings = settings;
        burst.AddComponent<ParticleSystemRenderer>().SharedMaterial = star;
        sparkle.AddTemplate(SparkleBurst, burst);
    }

    // A template root with one audio source that waits to be played.
    private static SceneObject Sound(string name, AudioClip clip, bool loop)
    {
        var root = new SceneObject(name, scene: null);
        AudioSource source = root.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.PlayOnAwake = false;
        return root;
    }
}
