/*
 * Checks that particle settings survive being written as JSON and read back, alone and inside an
 * asset bundle, and that faulty documents fail with a useful message. Sparks builds the sample
 * settings for the good cases, and Faults lists broken documents with the text each must report.
 * ParticleAssets reports a fault as a DocumentException, while loading through a bundle gives a
 * BundleException.
 */
using Platform.Bundles;
using Platform.Documents;
using Platform.Particles;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Tests.Bundles;

namespace Platform.Tests.Particles;

public sealed class ParticleSettingsDocumentTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();

    public void Dispose()
    {
        // Opened bundles are unloaded while the engine is still running, before the runner is
        // disposed.
        BundleTestAssets.UnloadOpened();
        _runner.Dispose();
    }

    [Fact]
    public void Settings_written_as_a_document_read_back_the_same_and_leave_defaults_out()
    {
        ParticleSettings settings = Sparks();

        string json = ParticleAssets.Write(settings);
        ParticleSettings back = ParticleAssets.Read(json, "sparks");

        // Comparing the two texts covers every field that was written; the checks below guard
        // against values lost in both.
        Assert.Equal(json, ParticleAssets.Write(back));
        Assert.Equal((false, new FloatRange(0.5f, 1.5f), ParticleShapeType.Sphere), (back.Main.Loop, back.Main.StartLifetime, back.Shape.ShapeType));
        Assert.Equal([ParticleBurst.Of(0f, 12), new ParticleBurst(0.2f, 3, 6, 2, 0.1f)], back.Emission.Bursts);
        Assert.Equal(new Color(1f, 1f, 1f, 0f), back.ColorOverLifetime.Keys[^1].Color);
        // Sparks leaves MaxParticles alone, so it keeps its default and must not be written.
        Assert.DoesNotContain("MaxParticles", json, StringComparison.Ordinal);
    }

    [Fact]
    public void A_template_in_a_bundle_shares_the_settings_asset_it_refers_to()
    {
        ParticleSettings settings = Sparks();
        // The object is made outside any scene, as it only serves as the source for the template.
        var root = new SceneObject("Sparks", scene: null);
        root.AddComponent<ParticleSystem>().Settings = settings;
        root.AddComponent<ParticleSystemRenderer>().SortingOrder = 3;
        // The callback turns the settings into a reference to a bundle entry. After the "@", the
        // name must match the one given to AddParticles below, or the template could not find its
        // settings.
        string template = DocumentWriter.WriteTemplate(root, a => ReferenceEquals(a, settings) ? "@fx/sparks.particles" : null);
        var bundle = AssetBundle.Open(new BundleBuilder()
            .AddParticles("fx/sparks.particles", settings)
            .AddText("fx/sparks.prefab", template, AssetKind.Template)
            .ToBytes());

        SceneObject first = EngineObject.Instantiate(bundle.LoadAsset<SceneObject>("fx/sparks.prefab"));
        SceneObject second = EngineObject.Instantiate(bundle.LoadAsset<SceneObject>("fx/sparks.prefab"));

        ParticleSettings shared = bundle.LoadAsset<ParticleSettings>("fx/sparks.particles");
        // Same instance, not equal values: a change to the shared asset reaches both copies.
        Assert.Same(shared, first.GetComponent<ParticleSystem>()!.Settings);
        Assert.Same(shared, second.GetComponent<ParticleSystem>()!.Settings);
        Assert.Equal(3, second.GetComponent<ParticleSystemRenderer>()!.SortingOrder);
        _runner.Step();
        // The rate is 0, so the 12 come from the burst at time 0; the burst at 0.2 is not due
        // after one frame.
        Assert.Equal(12, first.GetComponent<ParticleSystem>()!.ParticleCount);
    }

    /// <summary>
    /// The rows cover a wrong value type, an unknown enum name, a missing required value, an
    /// unknown field, a root that is not an object, and text that breaks off.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "{ \"Main\": { \"Duration\": \"long\" } }", "Main.Duration" },
        { "{ \"Shape\": { \"ShapeType\": \"Torus\" } }", "'Torus' is not a name of ParticleShapeType" },
        { "{ \"Emission\": { \"Bursts\": [ { \"Time\": 0 } ] } }", "needs \"MinCount\" to make a ParticleBurst" },
        { "{ \"Nope\": 1 }", "is not a scene data field of ParticleSettings" },
        { "[1, 2]", "is not a JSON object" },
        { "{ \"Main\": ", "is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_particles_document_fails_saying_where(string json, string message)
    {
        DocumentException ex = Assert.Throws<DocumentException>(() => ParticleAssets.Read(json, "doc"));

        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_faulty_particles_asset_fails_its_bundle_load_with_a_bundle_error()
    {
        // Opening the bundle succeeds, because the document is read only when the asset is loaded.
        // The fault is a number where Loop needs a boolean.
        var bundle = AssetBundle.Open(new BundleBuilder().AddText("bad.particles", "{ \"Main\": { \"Loop\": 1 } }", AssetKind.Particles).ToBytes());

        BundleException ex = Assert.Throws<BundleException>(() => bundle.LoadAsset("bad.particles"));

        Assert.Contains("needs true or false", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Sets values that differ from the defaults in several modules, with a range, an enum and
    /// lists among them, so a round trip exercises each kind. The zero rate leaves the bursts as
    /// the only source of particles.
    /// </summary>
    private static ParticleSettings Sparks()
    {
        var settings = new ParticleSettings { Name = "sparks" };
        settings.Main.Loop = false;
        settings.Main.StartLifetime = new FloatRange(0.5f, 1.5f);
        settings.Emission.RateOverTime = FloatRange.Constant(0f);
        settings.Emission.Bursts = [ParticleBurst.Of(0f, 12), new ParticleBurst(0.2f, 3, 6, 2, 0.1f)];
        settings.Shape.ShapeType = ParticleShapeType.Sphere;
        settings.ColorOverLifetime.Enabled = true;
        settings.ColorOverLifetime.Keys = [new(0f, Color.White), new(1f, new Color(1f, 1f, 1f, 0f))];
        return settings;
    }
}
