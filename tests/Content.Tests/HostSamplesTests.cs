/*
 * Checks the sample files that HostSamples produces, all in memory: the constructor fills a
 * dictionary from path to bytes, and the tests select entries by their path prefix. Messages are
 * parsed and compared with the names FacadeLib knows, while models and photos go through the same
 * loaders and decoder that the engine offers.
 */
using System.Text.Json.Nodes;
using Ky.App.Shell;
using Ky.Content.Host;
using Ky.Engine.Loading;
using Platform.Rendering;
using Platform.Runtime;

namespace Ky.Content.Tests;

/// <summary>The desktop host's samples: messages the module knows, models the engine reads, pictures that decode.</summary>
public sealed class HostSamplesTests : IClassFixture<LeftoverCheck>, IDisposable
{
    private readonly HeadlessRunner _runner = new();
    private readonly SortedDictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public HostSamplesTests() => HostSamples.AddTo(_files);

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void Every_message_is_one_line_naming_a_host_message_with_JSON_text_and_each_mode_has_its_open_and_close()
    {
        var scenes = new List<(string Call, string? Scene)>();
        foreach ((string path, byte[] bytes) in _files.Where(f => f.Key.StartsWith("host/messages/", StringComparison.Ordinal)))
        {
            string text = System.Text.Encoding.UTF8.GetString(bytes);
            // Trailing newlines are trimmed first, so a file may end in one, but a newline inside
            // the text gives two parts and fails.
            Assert.Single(text.TrimEnd('\n').Split('\n'));
            var line = (JsonObject)JsonNode.Parse(text)!;
            Assert.Equal(["call", "arg"], line.Select(p => p.Key));
            string call = (string)line["call"]!;
            Assert.Contains(call, FacadeLib.messageNames);
            // The argument is itself JSON held in a string, so it is parsed a second time.
            var message = (JsonObject)JsonNode.Parse((string)line["arg"]!)!;
            // A message without a sceneName is listed with null, which matches no mode below.
            scenes.Add((call, (string?)message["sceneName"]));
            Assert.Equal(path, path.ToLowerInvariant());
        }

        foreach (string mode in HostSamples.Modes)
        {
            Assert.Contains(("OpenScene", mode), scenes);
            Assert.Contains(("CloseScene", mode), scenes);
        }
    }

    [Fact]
    public void The_models_read_back_through_the_engines_loader_and_the_photos_decode()
    {
        // The loaders must be set up before GetLoader is asked for a format.
        Loader.Init();
        foreach (string model in new[] { "host/models/cube.stl", "host/models/ball.stl" })
        {
            ModelLoader.Context load = ((ModelLoader)Loader.GetLoader(Loader.Format.STL)!).Load(new MemoryStream(_files[model]), null, true);
            // The last argument, true, makes the load complete within the call, so the result is
            // checked without stepping any frames.
            Assert.True(load.isDone && !load.isError, $"{model}: {load.error}");
            Assert.NotEmpty(load.model!.geometry!.verts!);
        }

        ModelLoader.Context pot = ((ModelLoader)Loader.GetLoader(Loader.Format.MDL)!).Load(new MemoryStream(_files["host/models/pot.mdl"]), null, true);
        Assert.True(pot.isDone && !pot.isError, pot.error);
        Assert.NotEmpty(pot.model!.geometry!.verts!);
        Assert.Null(pot.model.material);
        // Assert.Single returns the only image, so this line checks both the count and the width.
        Assert.Equal(128, Assert.Single(pot.model.imageList!).texture!.Width);

        string[] photos = [.. _files.Keys.Where(k => k.StartsWith("host/photos/", StringComparison.Ordinal))];
        Assert.Equal(3, photos.Length);
        Assert.All(photos, p => Assert.True(Texture2D.Decode(_files[p]).Width >= 240));
    }
}
