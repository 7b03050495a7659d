/*
 * Checks KyEffect, where a registered entry hands out pooled instances, and KyEffectReference,
 * which plays an entry under an anchor. Effects come either from Effect, which builds one in code
 * and steps a frame so it starts, or from Template, which puts a bundle in the package to be
 * loaded on the first play by name. Play and stop events, callbacks and handlers write to one
 * list, which shows their order. Plays by name made during a load wait for the entry, so those
 * tests step until it is registered or its request is gone. Looping effects are stopped by the
 * tests themselves, as no timer ends them.
 */
using Ky.Client.Framework;
using Ky.Client.Services;
using Ky.Client.Tests.Services;
using Platform.Audio;
using Platform.Bundles;
using Platform.Documents;
using Platform.Particles;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Client.Tests.Framework;

public sealed class KyEffectTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly ServiceRun _run = new();
    private readonly List<string> _seen = [];

    public KyEffectTests()
    {
        // Tenths of a second per step, so a test's step counts read directly as time: 5 steps are
        // half a second.
        _run.Runner.FrameSeconds = 0.1f;
        KyEffect.onEffectPlay += e => _seen.Add("play " + e.SceneObject.Name);
        KyEffect.onEffectStop += e => _seen.Add("stop " + e.SceneObject.Name);
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void With_the_defaults_one_instance_plays_a_second_play_is_refused_and_the_stopped_instance_is_reused()
    {
        KyEffect entry = Effect("Boom", e => e.loopType = KyEffect.Loop.Loop);

        Assert.Same(entry, KyEffect.Get("Boom"));
        Assert.False(entry.SceneObject.ActiveSelf);
        // Without a cache the pool starts empty, and the entry stays hidden as a pattern for the
        // instances.
        Assert.Empty(entry.Instances);

        KyEffect first = entry.Play("data", e => _seen.Add("onPlay"), e => _seen.Add("onStop"))!;
        Assert.NotSame(entry, first);
        Assert.True(first.IsInstance);
        Assert.Same(entry, first.Root);
        Assert.Equal("data", first.userData);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Same(entry.Transform.Parent, first.Transform.Parent);
        Assert.Equal(1, entry.playCount);

        // The limit is one by default, so a play while the first still runs gives null and a
        // warning instead of cutting it off.
        Assert.Null(entry.Play());
        Assert.Contains(_run.Warnings, w => w.Contains("KyClient -> KyEffect -> GetInstance -> Boom count is Max!", StringComparison.Ordinal));

        KyEffect.Stop("Boom");
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Equal(0, entry.playCount);
        // Stopping returned the instance to the pool, so the same object comes back and the pool
        // still holds one.
        Assert.Same(first, entry.Play());
        Assert.Single(entry.Instances);
        // The shared event comes before the play's own callback, both at the start and at the
        // stop. The last play was given no callbacks, and the list shows that those of the first
        // play are not kept for it.
        Assert.Equal(["play " + first.SceneObject.Name, "onPlay", "stop " + first.SceneObject.Name, "onStop", "play " + first.SceneObject.Name], _seen);
        entry.Stop();
    }

    [Fact]
    public void A_cache_is_made_hidden_at_start_and_without_a_limit_the_pool_grows()
    {
        // A limit of 0 means no limit. The cache fills the pool with three hidden instances before
        // any play.
        KyEffect entry = Effect("Rain", e => (e.maxPlayNum, e.cacheCount, e.loopType) = (0, 3, KyEffect.Loop.Loop));

        Assert.Equal(3, entry.Instances.Count);
        Assert.All(entry.Instances, i => Assert.False(i.SceneObject.ActiveSelf));

        // The first three plays take the cached instances in pool order and the fourth adds a new
        // one, so the pool and the results match element by element.
        KyEffect?[] plays = [entry.Play(), entry.Play(), entry.Play(), entry.Play()];
        Assert.Equal([.. entry.Instances], plays);
        Assert.Equal(4, entry.playCount);
        Assert.Equal(4, plays.Distinct().Count());
        entry.Stop();
        Assert.Equal(0, entry.playCount);
    }

    [Fact]
    public void Without_limit_or_cache_the_entry_plays_itself_and_a_stop_by_name_hides_it_again()
    {
        // With neither a limit nor a cache no copies are made: the entry itself is shown and
        // hidden, and it must remain in the library after a stop.
        KyEffect entry = Effect("Self", e => (e.maxPlayNum, e.cacheCount, e.loopType) = (0, 0, KyEffect.Loop.Loop));

        Assert.Same(entry, entry.Play());
        Assert.True(entry.SceneObject.ActiveSelf);
        Assert.Empty(entry.Instances);

        KyEffect.Stop("Self");
        Assert.False(entry.SceneObject.ActiveSelf);
        Assert.Equal(["play Self", "stop Self"], _seen);
        Assert.Same(entry, KyEffect.Get("Self"));
    }

    /// <summary>
    /// The longer part wins, and audio counts with a tail of half a second: 2 becomes 2.5, which
    /// beats no particles but loses to a cycle of 4. A set duration of 0.75 overrides both, and an
    /// effect with no content measures 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 0f, 4f)]
    [InlineData(2f, 0f, 0f, 2.5f)]
    [InlineData(0f, 1.5f, 0f, 1.5f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(2f, 4f, 0.75f, 0.75f)]
    public void The_length_is_set_or_measured_from_audio_with_its_tail_and_particle_cycles(float audio, float particles, float set, float expected)
    {
        KyEffect entry = Effect("Len", e => e.durationTime = set, audio: audio, particles: particles);

        Assert.Equal(expected, entry.length, 3);
        Assert.Equal(expected, entry.Play()!.length, 3);
        entry.Stop();
    }

    /// <summary>
    /// Stop ends the play even when its audio loops, Loop does not end it even when its audio is
    /// over, and Auto follows the audio's own loop flag.
    /// </summary>
    [Theory]
    [InlineData(KyEffect.Loop.Stop, true, true)]
    [InlineData(KyEffect.Loop.Auto, false, true)]
    [InlineData(KyEffect.Loop.Auto, true, false)]
    [InlineData(KyEffect.Loop.Loop, false, false)]
    public void A_play_stops_itself_after_the_length_unless_it_loops(KyEffect.Loop loop, bool audioLoops, bool stops)
    {
        KyEffect entry = Effect("Hum", e => e.loopType = loop, audio: 0.5f, loopAudio: audioLoops);
        KyEffect playing = entry.Play()!;
        AudioSource source = playing.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);

        // Half a second of audio plus the tail makes a length of 1 second. After 5 steps the play
        // must still run at 0.5 s, and after 12 steps, at 1.2 s, a play that stops itself must be
        // over.
        _run.Step(5);
        Assert.True(playing.IsPlaying);
        _run.Step(7);
        Assert.Equal(!stops, playing.IsPlaying);
        Assert.Equal(!stops, playing.SceneObject.ActiveSelf);

        entry.Stop();
        Assert.False(playing.IsPlaying);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_stop_scheduled_by_an_earlier_play_does_not_cut_the_next_play_short()
    {
        KyEffect entry = Effect("Short", e => (e.loopType, e.durationTime) = (KyEffect.Loop.Stop, 1f));
        KyEffect playing = entry.Play()!;
        _run.Step(5);
        entry.Stop();
        Assert.Same(playing, entry.Play());

        // The first play began 1.3 s ago, so its timer would have struck at 1 s. The second has
        // run only 0.8 s and must still be playing; three more steps bring it to 1.1 s, past its
        // own end.
        _run.Step(8);
        Assert.True(playing.IsPlaying);
        _run.Step(3);
        Assert.False(playing.IsPlaying);
        // The instance's real name is replaced by a fixed one, so the check is about order and not
        // about how copies are named.
        Assert.Equal(["play Short(Clone)", "stop Short(Clone)", "play Short(Clone)", "stop Short(Clone)"], _seen.Select(s => s.Replace(playing.SceneObject.Name, "Short(Clone)")));
    }

    [Fact]
    public void The_sound_volume_scales_playing_sound_instances_from_their_base_volume_and_the_next_play()
    {
        KyEffect sound = Effect("Sound", e => (e.loopType, e.maxPlayNum) = (KyEffect.Loop.Loop, 0), audio: 1f);
        KyEffect music = Effect("Music", e => (e.loopType, e.isMusicOrSound) = (KyEffect.Loop.Loop, true), audio: 1f);
        KyEffect a = sound.Play()!;
        KyEffect m = music.Play()!;

        KyEffect.soundVolume = 0.5f;
        Assert.Equal(0.5f, KyEffect.soundVolume);
        // Effect sets a base volume of 0.8, so a factor of 0.5 gives 0.4, while the music source
        // keeps 0.8.
        Assert.Equal(0.4f, a.GetComponent<AudioSource>()!.Volume, 4);
        Assert.Equal(0.8f, m.GetComponent<AudioSource>()!.Volume, 4);

        KyEffect.soundVolume = 0.25f;
        // The factor applies to the base volume and not to the current one: 0.8 * 0.25 is 0.2,
        // where scaling the earlier 0.4 would give 0.1.
        Assert.Equal(0.2f, a.GetComponent<AudioSource>()!.Volume, 4);
        Assert.Equal(0.2f, sound.Play()!.GetComponent<AudioSource>()!.Volume, 4);

        KyEffect.musicVolume = 0f;
        Assert.Equal(0f, m.GetComponent<AudioSource>()!.Volume);
        sound.Stop();
        music.Stop();
    }

    [Fact]
    public void An_auto_destroyed_instance_leaves_the_pool_and_its_component_and_the_entry_stays_in_the_library()
    {
        KyEffect entry = Effect("Pop", e => (e.isAutoDestroy, e.loopType) = (true, KyEffect.Loop.Loop));
        KyEffect playing = entry.Play()!;

        KyEffect.Stop("Pop");
        // The instance leaves the pool and loses its root at the stop itself, while its component
        // is destroyed by the next frame. The object it sat on survives, hidden.
        Assert.Empty(entry.Instances);
        Assert.Null(playing.Root);
        _run.Step();
        Assert.True(playing.IsDestroyed);
        Assert.False(playing.SceneObject.IsDestroyed);
        Assert.False(playing.SceneObject.ActiveSelf);
        Assert.Same(entry, KyEffect.Get("Pop"));

        KyEffect next = KyEffect.Play("Pop")!;
        Assert.NotSame(playing, next);
        next.Stop();
        _run.Step();
    }

    [Fact]
    public void An_instance_destroyed_mid_play_ends_its_play_and_leaves_the_pool()
    {
        KyEffect entry = Effect("Burst", e => (e.loopType, e.durationTime) = (KyEffect.Loop.Stop, 1f), particles: 1f);
        KyEffect playing = entry.Play(null, null, e => _seen.Add("onStop"))!;
        Assert.True(playing.GetComponent<ParticleSystem>()!.IsPlaying);

        EngineObject.Destroy(playing.SceneObject);
        _run.Step();
        // Destroying the object counts as the end of the play: its stop callback runs and its
        // place in the pool is freed. Without that, the default limit of one would refuse the next
        // play.
        Assert.Empty(entry.Instances);
        Assert.Contains("onStop", _seen);

        // The pool makes a new one, and the old play's timer is gone with it.
        KyEffect next = entry.Play()!;
        Assert.NotSame(playing, next);
        // Twenty steps are two seconds, enough for the new play's own duration of one second.
        Assert.True(_run.StepUntil(() => !next.IsPlaying, 20));
    }

    [Fact]
    public void A_destroyed_entry_leaves_the_library_and_its_playing_instances_play_on_detached()
    {
        KyEffect entry = Effect("Gone", e => (e.maxPlayNum, e.cacheCount, e.loopType) = (0, 2, KyEffect.Loop.Loop));
        KyEffect playing = entry.Play()!;
        // The first play took the first of the two cached instances, so the second one is idle.
        KyEffect idle = entry.Instances[1];

        EngineObject.Destroy(entry.SceneObject);
        _run.Step(2);
        Assert.Null(KyEffect.Get("Gone"));
        // An idle instance goes with its entry, but a playing one is let go and has no root any
        // more. Stopping it afterwards must still hide it, though there is no pool to return to.
        Assert.True(idle.SceneObject.IsDestroyed);
        Assert.True(playing.IsPlaying);
        Assert.Null(playing.Root);

        playing.Stop();
        Assert.False(playing.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_reference_moves_each_play_under_its_anchor_and_back_to_where_that_effect_came_from()
    {
        var holder = new SceneObject("Holder");
        KyEffect entry = Effect("Spark", e => (e.maxPlayNum, e.cacheCount, e.loopType) = (0, 1, KyEffect.Loop.Loop), parent: holder.Transform);
        var anchor = new SceneObject("Anchor");
        anchor.Transform.LocalPosition = new System.Numerics.Vector3(5, 0, 0);
        var reference = new KyEffectReference { effectName = "Spark", anchor = anchor.Transform };

        // One instance is cached and no limit is set, so the second play has to make a new one
        // while the first already hangs under the anchor.
        reference.Play();
        reference.Play();
        Assert.Equal(2, entry.playCount);
        Assert.All(entry.Instances, i => Assert.Same(anchor.Transform, i.Transform.Parent));
        // A local position of zero puts the instances at the anchor's own place, 5 along x,
        // whatever place they had under the holder.
        Assert.All(entry.Instances, i => Assert.Equal(System.Numerics.Vector3.Zero, i.Transform.LocalPosition));

        entry.Stop();
        // Both go back to the holder, including the instance made while its sibling was under the
        // anchor.
        Assert.All(entry.Instances, i => Assert.Same(holder.Transform, i.Transform.Parent));

        // A direct reference wins over the name; with no anchor the effect stays where it is.
        var direct = new KyEffectReference { effectName = "Nothing", effectComp = entry };
        direct.Play();
        Assert.Equal(1, entry.playCount);
        Assert.All(entry.Instances, i => Assert.Same(holder.Transform, i.Transform.Parent));
        entry.Stop();
    }

    [Fact]
    public void An_anchor_destroyed_with_its_playing_effect_takes_the_instance_out_of_the_pool()
    {
        KyEffect entry = Effect("Tail", e => e.loopType = KyEffect.Loop.Loop);
        var anchor = new SceneObject("Anchor");
        // The anchor passed to the call is used here, as the reference itself has none.
        new KyEffectReference { effectComp = entry }.Play(anchor.Transform);
        KyEffect playing = entry.Instances[0];

        EngineObject.Destroy(anchor);
        _run.Step();
        Assert.True(playing.SceneObject.IsDestroyed);
        Assert.Empty(entry.Instances);
        // The default limit is one, so this play succeeds only if the instance destroyed along
        // with the anchor no longer counts.
        Assert.NotNull(entry.Play());
        entry.Stop();
    }

    [Fact]
    public void A_gui_action_plays_its_effect_before_its_handlers_at_its_anchor_or_else_at_the_control()
    {
        // References in the document go by object id: Anchored names the effect on object 2
        // directly and object 3 as its anchor, while Plain gives just an effect name and so falls
        // back to its own control.
        const string doc = """
            { "name": "Panel", "objects": [
              { "id": 1, "name": "Panel", "children": [
                { "id": 2, "name": "Click", "components": [ { "type": "KyEffect", "fields": { "loopType": "Loop", "maxPlayNum": 0, "cacheCount": 1 } } ] },
                { "id": 3, "name": "Mark" },
                { "id": 4, "name": "Plain", "components": [ { "type": "TapWidget", "fields": { "onTap": { "_effect": { "effectName": "Click" } } } } ] },
                { "id": 5, "name": "Anchored", "components": [ { "type": "TapWidget", "fields": { "onTap": { "_effect": { "effectComp": { "ref": 2, "comp": "KyEffect" }, "anchor": { "ref": 3 } } } } } ] } ] } ] }
            """;
        SceneObject panel = DocumentLoader.Instantiate(doc, "panel");
        _run.Step();
        KyEffect entry = KyEffect.Get("Click")!;
        TapWidget plain = panel.Transform.Find("Plain")!.SceneObject.GetComponent<TapWidget>()!;
        TapWidget anchored = panel.Transform.Find("Anchored")!.SceneObject.GetComponent<TapWidget>()!;
        // The handler records the play count and the parent of the playing instance at the moment
        // it runs. A count of 1 shows that the effect had already started and been moved before
        // the handler was called.
        plain.onTap += w => _seen.Add($"{w.SceneObject.Name} sees {entry.playCount} under {string.Join(",", entry.Instances.Where(i => i.IsPlaying).Select(i => i.Transform.Parent!.SceneObject.Name))}");
        anchored.onTap += w => _seen.Add($"{w.SceneObject.Name} sees {entry.playCount} under {string.Join(",", entry.Instances.Where(i => i.IsPlaying).Select(i => i.Transform.Parent!.SceneObject.Name))}");

        plain.onTap.Invoke(plain);
        // Stopping between the two taps frees the cached instance, so the second handler also
        // counts a single play.
        entry.Stop();
        anchored.onTap.Invoke(anchored);
        entry.Stop();

        Assert.Equal(["Plain sees 1 under Plain", "Anchored sees 1 under Mark"], _seen.Where(s => s.Contains("sees", StringComparison.Ordinal)));
        Assert.All(entry.Instances, i => Assert.Same(panel.Transform, i.Transform.Parent));
        EngineObject.Destroy(panel);
        _run.Step();
    }

    [Theory]
    [InlineData(1, new[] { "first" }, 2)]
    [InlineData(0, new[] { "first", "second", "third" }, 0)]
    public void Plays_asked_for_while_the_effect_loads_run_in_call_order_under_its_limit(int limit, string[] played, int refused)
    {
        Template("resdb/fx/ring.prefab", limit);
        foreach (string name in new[] { "first", "second", "third" })
        {
            // Until the entry is there no instance can be returned, so the call gives null and the
            // play waits with its data and callback.
            Assert.Null(KyEffect.Play("resdb/fx/ring.prefab.ab", name, e => _seen.Add("onPlay " + e.userData)));
        }

        Assert.True(_run.Runner.StepUntil(() => KyEffect.Get("resdb/fx/ring.prefab.ab") is not null, TimeSpan.FromSeconds(30)));
        KyEffect entry = KyEffect.Get("resdb/fx/ring.prefab.ab")!;
        // No extra step is made after the entry appears, so the waiting plays have run by the end
        // of the frame that registered it. With a limit of 1 the first wins and the other two are
        // refused with a warning; with 0 all three run.
        Assert.Equal(played.Select(p => "onPlay " + p), _seen.Where(s => s.StartsWith("onPlay", StringComparison.Ordinal)));
        Assert.Equal(refused, _run.Warnings.Count(w => w.Contains("count is Max!", StringComparison.Ordinal)));

        // Once loaded, a play by name plays at once.
        entry.Stop();
        Assert.NotNull(KyEffect.Play("resdb/fx/ring.prefab.ab"));
        entry.Stop();
    }

    [Fact]
    public void A_stop_by_name_while_loading_drops_the_waiting_plays_and_the_entry_still_registers()
    {
        Template("resdb/fx/ring.prefab", 1);
        KyEffect.Play("resdb/fx/ring.prefab.ab", null, _ => _seen.Add("onPlay"));
        KyEffect.Play("resdb/fx/ring.prefab.ab", null, _ => _seen.Add("onPlay"));
        // The stop clears the two waiting plays but not the load. The entry still turns up in the
        // library, with nothing playing.
        KyEffect.Stop("resdb/fx/ring.prefab.ab");

        Assert.True(_run.Runner.StepUntil(() => KyEffect.Get("resdb/fx/ring.prefab.ab") is not null, TimeSpan.FromSeconds(30)));
        _run.Step();
        Assert.Equal(0, KyEffect.Get("resdb/fx/ring.prefab.ab")!.playCount);
        Assert.DoesNotContain("onPlay", _seen);
    }

    [Fact]
    public void A_failed_load_is_reported_once_drops_its_plays_and_the_next_play_loads_again()
    {
        const string path = "resdb/fx/late.prefab.ab";
        for (int i = 0; i < 3; i++)
        {
            KyEffect.Play(path, null, _ => _seen.Add("onPlay"));
        }

        // The path is held in this dictionary while its request lives, so its removal marks the
        // end of the failed load.
        Assert.True(_run.Runner.StepUntil(() => !KyEffect._ctxDict.ContainsKey(path), TimeSpan.FromSeconds(30)));
        _run.Step();
        // Three plays shared one load, so the failure is reported once and none of their callbacks
        // run.
        Assert.Single(_run.Errors, e => e.Contains("KyClient -> KyEffect -> Play -> load effect failed, path = " + path, StringComparison.Ordinal));
        Assert.Empty(_seen);

        // The bundle is added only after the failure. Playing the same path then works because the
        // failed request was dropped instead of being remembered.
        Template("resdb/fx/late.prefab", 1);
        KyEffect.Play(path, null, _ => _seen.Add("onPlay"));
        Assert.True(_run.Runner.StepUntil(() => _seen.Contains("onPlay"), TimeSpan.FromSeconds(30)));
        KyEffect.Stop(path);
    }

    [Fact]
    public void A_template_without_an_effect_is_reported_and_its_request_released()
    {
        // The bundle loads properly and its template is valid, but no object in it has an effect,
        // so this fails after the load rather than during it.
        _run.InPackage("resdb/fx/bare.prefab.ab", new BundleBuilder().AddText("resdb/fx/bare.prefab", """{ "name": "Bare", "objects": [ { "id": 1, "name": "Bare" } ] }""", AssetKind.Template).ToBytes());
        KyEffect.Play("resdb/fx/bare.prefab.ab");
        KyEffect.Play("resdb/fx/bare.prefab.ab");

        Assert.True(_run.Runner.StepUntil(() => !KyEffect._ctxDict.ContainsKey("resdb/fx/bare.prefab.ab"), TimeSpan.FromSeconds(30)));
        Assert.Single(_run.Errors, e => e.Contains("KyClient -> KyEffect -> Play -> path = resdb/fx/bare.prefab.ab is not contain any KyEffect", StringComparison.Ordinal));
        // The resource must be released too, or the unusable bundle would stay held with no entry
        // that could free it.
        Assert.Empty(ResObject._resDict);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_loaded_entry_that_is_destroyed_releases_its_request_when_asked_and_plays_again_by_name(bool disposeStop)
    {
        const string path = "resdb/fx/ring.prefab.ab";
        Template("resdb/fx/ring.prefab", 1, disposeStop);
        KyEffect.Play(path, null, _ => _seen.Add("onPlay"));
        Assert.True(_run.Runner.StepUntil(() => _seen.Contains("onPlay"), TimeSpan.FromSeconds(30)));

        KyEffect entry = KyEffect.Get(path)!;
        entry.Stop();
        EngineObject.Destroy(entry.SceneObject);
        _run.Step(2);
        Assert.Null(KyEffect.Get(path));
        // The request and its resource go together: both are released with the entry when
        // isDisposeStop is set, and both are kept when it is not.
        Assert.Equal(!disposeStop, KyEffect._ctxDict.ContainsKey(path));
        Assert.Equal(!disposeStop, ResObject._resDict.ContainsKey(path));

        KyEffect.Play(path, null, _ => _seen.Add("onPlay"));
        // The second callback shows that a play by name works from either state, whether it must
        // load again or finds the request still held.
        Assert.True(_run.Runner.StepUntil(() => _seen.Count(s => s == "onPlay") == 2, TimeSpan.FromSeconds(30)));
        KyEffect.Stop(path);
    }

    // An effect made in code: its content first, then the effect component, then a frame for its start hook.
    private KyEffect Effect(string name, Action<KyEffect> set, float audio = 0f, bool loopAudio = false, float particles = 0f, Transform? parent = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, worldPositionStays: false);
        if (audio > 0f)
        {
            AudioSource source = o.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            // The clip has one channel at 1000 samples per second, so 0.5 gives 500 samples and
            // exactly half a second.
            source.Clip = AudioClip.Create(name, new float[(int)(audio * 1000)], 1, 1000);
            source.Loop = loopAudio;
            source.Volume = 0.8f;
        }

        if (particles > 0f)
        {
            ParticleSystem system = o.AddComponent<ParticleSystem>();
            system.Settings = new ParticleSettings();
            system.Main.Duration = particles;
            system.Main.Loop = false;
            system.Main.PlayOnAwake = false;
        }

        KyEffect effect = o.AddComponent<KyEffect>();
        set(effect);
        // The settings are applied before this step, since the cache is made when the effect
        // starts: a cacheCount set later would not be there for that.
        _run.Step();
        return effect;
    }

    // A bundle in the package holding one effect template that loops until stopped.
    private void Template(string name, int maxPlayNum, bool disposeStop = false)
    {
        // Without a limit the template gets a cache of one. With both at 0 the entry would play
        // itself, and several plays at once could not each have an instance.
        string doc = $$"""{ "name": "Ring", "objects": [ { "id": 1, "name": "Ring", "components": [ { "type": "KyEffect", "fields": { "loopType": "Loop", "maxPlayNum": {{maxPlayNum}}, "cacheCount": {{(maxPlayNum == 0 ? 1 : 0)}}, "isDisposeStop": {{(disposeStop ? "true" : "false")}} } } ] } ] }""";
        // The bundle's path has ".ab" added, while the template inside keeps the plain name. Plays
        // by name use the bundle's path.
        _run.InPackage(name + ".ab", new BundleBuilder().AddText(name, doc, AssetKind.Template).ToBytes());
    }
}
