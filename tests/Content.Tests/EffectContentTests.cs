/*
 * Checks the effect templates of a newly built package: their settings, their sounds and how the
 * sparkle burst plays. Most tests take a template straight from its bundle with Copy and inspect
 * the instance. One test goes through KyEffect.Play instead, which needs AppFolders.Package and
 * KyEngine set up first, and follows the effect from loading to being reused. The sound helper
 * reads samples directly from a clip's bytes.
 */
using Ky.Client.Framework;
using Ky.Content.Effects;
using Ky.Engine;
using Platform.Audio;
using Platform.Bundles;
using Platform.Particles;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Storage;

namespace Ky.Content.Tests;

public sealed class EffectContentTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();
    private readonly string _root = Directory.CreateTempSubdirectory("ky-effects").FullName;

    public EffectContentTests() => Assert.Empty(ContentBuild.Run(_root, "0123456789abcdef"));

    public void Dispose()
    {
        // Copy leaves its bundles open, so they are unloaded here, before their folder is deleted.
        OpenBundles.Unload();
        _runner.Dispose();
        AppFolders.Package = null;
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [InlineData(EffectLibrary.ButtonClick, 4, 1, KyEffect.Loop.Stop)]
    [InlineData(EffectLibrary.WheelHum, 1, 0, KyEffect.Loop.Loop)]
    [InlineData(EffectLibrary.SparkleBurst, 3, 1, KyEffect.Loop.Stop)]
    public void Each_effect_template_carries_its_effect_component(string path, int maxPlayNum, int cacheCount, KyEffect.Loop loop)
    {
        KyEffect effect = Copy(path).GetComponent<KyEffect>()!;

        Assert.Equal((maxPlayNum, cacheCount, loop), (effect.maxPlayNum, effect.cacheCount, effect.loopType));
    }

    [Fact]
    public void The_sparkle_burst_played_by_name_loads_throws_its_stars_rings_and_stops_itself()
    {
        AppFolders.Package = _root;
        KyEngine.Init(new SceneObject("Entry"));
        KyEffect? playing = null;
        bool stopped = false;

        // The first call returns null because the effect still has to load; the instance arrives
        // through the first callback, and the second reports its stop.
        Assert.Null(KyEffect.Play(EffectLibrary.SparkleBurstEffect, null, e => playing = e, _ => stopped = true));
        Assert.True(_runner.StepUntil(() => playing is not null, TimeSpan.FromSeconds(30)));
        Assert.Equal(1.6f, playing!.length, 3);
        Assert.True(playing.GetComponent<AudioSource>()!.IsPlaying);
        // The burst is emitted during a frame, so one step has to pass before the particles can be
        // counted.
        _runner.Step();
        Assert.Equal(40, playing.GetComponent<ParticleSystem>()!.ParticleCount);

        Assert.True(_runner.StepUntil(() => stopped, 200));
        Assert.False(playing.SceneObject.ActiveSelf);
        // The stopped instance was switched off but kept, one being the template's cache count, so
        // a second call returns it at once with no loading.
        Assert.Same(playing, KyEffect.Play(EffectLibrary.SparkleBurstEffect));
        KyEffect.Stop(EffectLibrary.SparkleBurstEffect);
    }

    [Theory]
    [InlineData(EffectLibrary.ButtonClick, 0.06f, false)]
    [InlineData(EffectLibrary.WheelHum, 2f, true)]
    [InlineData(EffectLibrary.SparkleBurst, 0.5f, false)]
    public void Each_effect_template_carries_its_generated_sound(string path, float seconds, bool loop)
    {
        AudioSource source = Copy(path).GetComponent<AudioSource>()!;

        // The tuple compares the length exactly, with no tolerance, so the clip's sample count
        // must give this very float.
        Assert.Equal((seconds, loop, false), (source.Clip!.Length, source.Loop, source.PlayOnAwake));
        Assert.Equal((1, EffectSounds.Frequency), (source.Clip.Channels, source.Clip.Frequency));
    }

    [Fact]
    public void The_sparkle_burst_throws_forty_stars_once_and_ends()
    {
        SceneObject sparkle = Copy(EffectLibrary.SparkleBurst);

        // Without its effect component the copy plays on waking instead of becoming a hidden library entry.
        EngineObject.DestroyImmediate(sparkle.GetComponent<KyEffect>());
        ParticleSystem system = sparkle.GetComponent<ParticleSystem>()!;

        Assert.False(system.Main.Loop);
        Assert.NotNull(sparkle.GetComponent<ParticleSystemRenderer>()!.SharedMaterial!.MainTexture);
        // The particles appear only once a frame has run.
        _runner.Step();
        Assert.Equal(40, system.ParticleCount);
        Assert.True(_runner.StepUntil(() => system.IsStopped, 200));
    }

    [Fact]
    public void The_wheel_hum_loops_without_a_step_at_its_seam()
    {
        float[] start = Samples(EffectSounds.WheelHum(), 0, 2);
        // The clip lasts 2 seconds, so its last sample has the index 2 * Frequency - 1.
        float[] end = Samples(EffectSounds.WheelHum(), (int)(2f * EffectSounds.Frequency) - 1, 1);

        // The sample before the loop point continues smoothly into the first one.
        Assert.InRange(MathF.Abs(start[0] - end[0]), 0f, 0.05f);
    }

    // A copy of the template as the effect pool would make it, from its bundle in the package.
    private SceneObject Copy(string path)
    {
        // The file name carries the .ab extension, but the asset inside is looked up by the path
        // without it.
        var bundle = AssetBundle.OpenFile(Path.Combine(_root, path + ".ab"));
        return EngineObject.Instantiate(bundle.LoadAsset<SceneObject>(path));
    }

    private static float[] Samples(AudioClip clip, int first, int count)
    {
        float[] samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            // The samples are 16-bit mono after a 44-byte WAV header, so sample 3 starts at byte
            // 44 + 2 * 3 = 50. Dividing by 32767 scales full volume to 1.
            samples[i] = System.Buffers.Binary.BinaryPrimitives.ReadInt16LittleEndian(clip.Bytes.AsSpan(44 + 2 * (first + i))) / 32767f;
        }

        return samples;
    }
}
