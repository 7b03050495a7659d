using Ky.Client.Framework;
using Platform.Audio;
using Platform.Particles;
using Platform.Scenes;

namespace Ky.Content.Effects;

/// <summary>
/// The effects the modes play by resource path, one bundle each ("resdb/effect/NAME.prefab.ab" holding
/// the template "resdb/effect/NAME.prefab") with the sounds, particle settings and materials they use.
/// Each template root carries its effect component; the pool plays an effect by its bundle's path.
/// </summary>
public static class EffectLibrary
{
    public const string Folder = "resdb/effect/";
    public const string ButtonClick = Folder + "button_click.prefab";
    public const string WheelHum = Folder + "wheel_hum.prefab";
    public const string SparkleBurst = Folder + "sparkle_burst.prefab";

    /// <summary>The names the effect pool plays them by: the paths of their bundles.</summary>
    public const string ButtonClickEffect = ButtonClick + ".ab";
    public const string WheelHumEffect = WheelHum + ".ab";
    public const string SparkleBurstEffect = SparkleBurst + ".ab";

    public static void AddTo(Package package)
    {
        PackageBundle click = package.AddBundle(ButtonClick + ".ab");
        AudioClip clickSound = click.AddAudio(Folder + "button_click.wav", EffectSounds.ButtonClick());
        SceneObject clickRoot = Sound("ButtonClick", clickSound, loop: false);
        Pool(clickRoot, maxPlayNum: 4, cacheCount: 1, KyEffect.Loop.Stop);
        click.AddTemplate(ButtonClick, clickRoot);

        PackageBundle hum = package.AddBundle(WheelHum + ".ab");
        AudioClip humSound = hum.AddAudio(Folder + "wheel_hum.wav", EffectSounds.WheelHum());
        SceneObject humRoot = Sound("WheelHum", humSound, loop: true);
        Pool(humRoot, maxPlayNum: 1, cacheCount: 0, KyEffect.Loop.Loop);
        hum.AddTemplate(WheelHum, humRoot);

        PackageBundle sparkle = package.AddBundle(SparkleBurst + ".ab");
        AudioClip sparkleSound = sparkle.AddAudio(Folder + "sparkle.wav", EffectSounds.Sparkle());
        ParticleSettings settings = sparkle.AddParticles(Folder + "sparkle_burst.particles", EffectParticles.SparkleBurst());
        Platform.Rendering.Material star = EffectParticles.StarMaterial();
        sparkle.AddTexture(Folder + "sparkle_star.png", (Platform.Rendering.Texture2D)star.MainTexture!);
        sparkle.AddMaterial(Folder + "sparkle_star.mat", star);
        SceneObject burst = Sound("SparkleBurst", sparkleSound, loop: false);
        burst.AddComponent<ParticleSystem>().Settings = settings;
        burst.AddComponent<ParticleSystemRenderer>().SharedMaterial = star;
        Pool(burst, maxPlayNum: 3, cacheCount: 1, KyEffect.Loop.Stop);
        sparkle.AddTemplate(SparkleBurst, burst);
    }

    // The effect component, last on the root: it gathers what plays from the object and its children.
    private static void Pool(SceneObject root, int maxPlayNum, int cacheCount, KyEffect.Loop loop)
    {
        KyEffect effect = root.AddComponent<KyEffect>();
        effect.maxPlayNum = maxPlayNum;
        effect.cacheCount = cacheCount;
        effect.loopType = loop;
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
