/*
 * Follows a model load or save through its loader. A synchronous operation runs its callback
 * before it returns; an asynchronous one runs its step on a worker, and its outcome waits until
 * the engine's frame step delivers it on the main thread. Asynchronous tests therefore set up a
 * TestEngine and KyEngine.Init first and step the engine before they look at results.
 * ScriptedLoader lets a test decide when and how a step ends, and FullDiskStream, put in through
 * the static KyIO.OpenWrite, makes writes fail.
 */
using System.Numerics;
using Ky.Engine.Formats;
using Ky.Engine.Frame;
using Ky.Engine.Loading;
using Ky.Engine.Models;
using Ky.Engine.Support;
using Ky.Engine.Tests.Formats;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Engine.Tests.Loading;

public sealed class LoaderPipelineTests : IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so Init runs many times in one
    /// process and has to tolerate that.
    /// </summary>
    public LoaderPipelineTests() => Loader.Init();

    [Theory]
    [InlineData("model.MDL", Loader.Format.MDL)]
    [InlineData("/storage/works/a.b.mdl", Loader.Format.MDL)]
    [InlineData("mdl", Loader.Format.MDL)] // no ".": the whole path is the extension
    [InlineData("part.STL", Loader.Format.STL)]
    [InlineData("scan.obj", Loader.Format.OBJ)]
    [InlineData("mesh.Off", Loader.Format.OFF)]
    [InlineData("anim.gif", Loader.Format.GIF)]
    [InlineData("picture.png", null)]
    [InlineData("model.mdl.bak", null)]
    [InlineData("", null)]
    public void Loaders_are_found_by_the_text_after_the_last_dot_ignoring_case(string path, Loader.Format? format)
    {
        // A path without a loader gives null here, so one assertion covers both the found and the
        // unknown extensions.
        Assert.Equal(format, Loader.GetLoader(path)?.format);
        Assert.Null(Loader.GetLoader(Loader.Format.Unknown));
        Assert.IsType<LoaderMDL>(Loader.GetLoader(Loader.Format.MDL));
    }

    [Theory]
    [InlineData(".MDL", null)]
    [InlineData(".mdl", "format error!")]
    public void A_synchronous_load_is_done_and_its_callback_has_run_when_it_returns(string magic, string? error)
    {
        var calls = new List<string>();
        var loader = (ModelLoader)Loader.GetLoader(Loader.Format.MDL)!;

        // No engine is stepped in this test, so the recorded callback can only have run inside
        // Load. The lower-case magic fails because the file's magic is compared with case, unlike
        // a path's extension.
        ModelLoader.Context load = loader.Load(new MemoryStream(new MdlBytes(magic).ToArray()), null, true, c => calls.Add("finish"), c => calls.Add("failed " + c.error));

        Assert.True(load.isDone);
        Assert.Equal(error is not null, load.isError);
        Assert.Equal(error, load.error);
        Assert.Equal(error, load.taskError);
        Assert.Equal([error is null ? "finish" : "failed " + error], calls);
    }

    [Fact]
    public void Outcomes_of_workers_arrive_on_the_main_thread_at_the_next_drain_in_the_order_they_were_queued()
    {
        using var engine = new TestEngine();
        KyEngine.Init(engine.Entry);
        using var goA = new ManualResetEventSlim();
        using var goB = new ManualResetEventSlim();
        using var doneA = new ManualResetEventSlim();
        using var doneB = new ManualResetEventSlim();
        var delivered = new List<(string, bool)>();
        // Each step blocks on its own gate, so the test and not the thread scheduler decides which
        // worker ends first.
        var a = new ScriptedLoader(c => Finish(c, goA, doneA));
        var b = new ScriptedLoader(c => Finish(c, goB, doneB));

        ModelLoader.Context loadA = a.Load(null, null, false, c => delivered.Add(("A", PlatformRuntime.IsMainThread)));
        ModelLoader.Context loadB = b.Load(null, null, false, c => delivered.Add(("B", PlatformRuntime.IsMainThread)));
        // B started second but is released first. Waiting for doneB before opening A's gate makes
        // sure that B's outcome is queued ahead of A's, which gives the order B, A below.
        goB.Set();
        Assert.True(doneB.Wait(TimeSpan.FromSeconds(10)));
        goA.Set();
        Assert.True(doneA.Wait(TimeSpan.FromSeconds(10)));

        // Both steps have ended on their workers; nothing is delivered before the frame drains.
        Assert.False(loadA.isDone);
        Assert.False(loadB.isDone);
        Assert.Empty(delivered);
        engine.Step();

        Assert.Equal([("B", true), ("A", true)], delivered);
        Assert.True(loadA.isDone && loadB.isDone);
        // A second step must deliver nothing more, so the count stays at 2.
        engine.Step();
        Assert.Equal(2, delivered.Count);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_step_that_fails_or_throws_ends_its_operation_as_failed(bool isSync, bool throws)
    {
        using var engine = new TestEngine();
        KyEngine.Init(engine.Entry);
        var loader = new ScriptedLoader(c =>
        {
            if (throws)
            {
                throw new InvalidOperationException("boom");
            }

            c.ReportFailed("bad data!");
        });
        var calls = new List<string>();

        ModelLoader.Context load = loader.Load(null, null, isSync, c => calls.Add("finish"), c => calls.Add("failed"));
        // In the asynchronous rows the outcome only arrives with a frame, so the assertions have
        // to come after this wait.
        MdlRoundTripTests.Wait(engine, load);

        Assert.True(load.isError);
        Assert.Equal(["failed"], calls);
        if (throws)
        {
            Assert.StartsWith("boom STACK = ", load.error, StringComparison.Ordinal);
            // The error text carries the stack trace of the exception. The name of the lambda's
            // method in that trace contains the name of the test around it.
            Assert.Contains(nameof(A_step_that_fails_or_throws_ends_its_operation_as_failed), load.error, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal("bad data!", load.error);
        }
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_other_outcomes_are_still_delivered_once()
    {
        using var engine = new TestEngine();
        KyEngine.Init(engine.Entry);
        using var reported = new SemaphoreSlim(0);
        var loader = new ScriptedLoader(c =>
        {
            c.ReportFinish();
            // Released only after the report, so when the test goes on the outcome is already
            // queued. That puts the throwing callback ahead of the counting one.
            reported.Release();
        });
        int second = 0;

        loader.Load(null, null, false, c => throw new InvalidOperationException("caller's fault"));
        Assert.True(reported.Wait(TimeSpan.FromSeconds(10)));
        loader.Load(null, null, false, c => second++);
        Assert.True(reported.Wait(TimeSpan.FromSeconds(10)));
        engine.Step();
        // The second step would show an outcome being delivered again: the counter must stay at 1
        // and only one exception may be logged.
        engine.Step();

        Assert.Equal(1, second);
        Assert.Single(engine.Exceptions);
    }

    [Fact]
    public void A_synchronous_callers_own_exception_passes_to_the_caller_and_is_no_failure()
    {
        var loader = (ModelLoader)Loader.GetLoader(Loader.Format.MDL)!;
        ModelLoader.Context? seen = null;
        int failures = 0;

        Assert.Throws<InvalidOperationException>(() => loader.Load(
            new MemoryStream(new MdlBytes().ToArray()),
            null,
            true,
            c =>
            {
                seen = c;
                throw new InvalidOperationException("caller's fault");
            },
            c => failures++));

        // The operation counted as finished before its callback ran, so the exception thrown there
        // does not turn it into an error or call the failure callback.
        Assert.True(seen!.isDone);
        Assert.False(seen.isError);
        Assert.Equal(0, failures);
    }

    [Theory]
    [InlineData("image data save error!", true)]
    [InlineData("image data save error!", false)]
    [InlineData("file write failed!", true)]
    [InlineData("file write failed!", false)]
    [InlineData("model == null", true)]
    [InlineData("index out of range!", true)]
    public void A_failed_save_reports_why_and_leaves_the_earlier_file_whole(string error, bool isSync)
    {
        using var engine = new TestEngine();
        KyEngine.Init(engine.Entry);
        using var folders = new TempAppFolders();
        string path = Path.Combine(folders.Root, "model.mdl");
        var loader = (ModelLoader)Loader.GetLoader(path)!;
        // Puts a good file in place first, whose bytes the failed save must leave untouched.
        Assert.False(loader.Save(path, MdlModels.Full(), true).isError);
        byte[] earlier = File.ReadAllBytes(path);
        KyModel? model = MdlModels.Full();
        switch (error)
        {
            case "image data save error!":
                // An image without any data is what makes the save fail in this case.
                model.imageList!.Add(new KyImage());
                break;
            case "model == null":
                model = null;
                break;
            case "index out of range!":
                // Index 5 points past the last vertex, so the save has to stop at its index check.
                model.geometry!.Init(model.geometry.verts, null, null, null, [[0, 1, 5]], null);
                break;
        }

        // The replacement below calls this saved delegate. Calling KyIO.OpenWrite from inside it
        // would call itself without end.
        Func<string, Stream> open = KyIO.OpenWrite;
        if (error == "file write failed!")
        {
            // The disk fills up half way through the temporary file.
            KyIO.OpenWrite = p => new FullDiskStream(open(p), failAfter: 16);
        }

        var calls = new List<string>();
        ModelLoader.Context save;
        try
        {
            save = loader.Save(path, model, isSync, c => calls.Add("finish"), c => calls.Add(c.error!));
            MdlRoundTripTests.Wait(engine, save);
        }
        finally
        {
            // Put back only after the wait, since a worker may open its file after Save has
            // returned. The finally block matters because the field is static and a failing test
            // would otherwise pass the full disk on to later ones.
            KyIO.OpenWrite = open;
        }

        Assert.Equal([error], calls);
        Assert.Null(save.data);
        Assert.Equal(earlier, File.ReadAllBytes(path));
        // A temporary file left behind by the failed save would appear in this listing.
        Assert.Equal(["model.mdl"], Directory.GetFiles(folders.Root).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(100)] // before the first block leaves
    [InlineData(3_000_000)] // on the worker, blocks already written
    public void A_large_save_whose_disk_fills_up_fails_and_leaves_the_earlier_file_whole(int failAfter)
    {
        using var folders = new TempAppFolders();
        string path = Path.Combine(folders.Root, "scan.obj");
        var loader = (ModelLoader)Loader.GetLoader(path)!;
        Assert.False(loader.Save(path, FormatFiles.Model([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], [0, 1, 2]), true).isError);
        byte[] earlier = File.ReadAllBytes(path);
        // The fixed seed gives the same vertices in each run, so the size of the file relative to
        // failAfter does not vary.
        var random = new Random(7);
        Vector3[] verts = [.. Enumerable.Range(0, 200_000).Select(_ => new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 1000f)];
        // The indices run from 0 to 199,997. That is 199,998 of them, which divides by three into
        // 66,666 whole triangles.
        KyModel model = FormatFiles.Model(verts, [.. Enumerable.Range(0, verts.Length - 2)]);

        Func<string, Stream> open = KyIO.OpenWrite;
        KyIO.OpenWrite = p => new FullDiskStream(open(p), failAfter);
        ModelLoader.Context save;
        try
        {
            save = loader.Save(path, model, true);
        }
        finally
        {
            KyIO.OpenWrite = open;
        }

        Assert.Equal("file write failed!", save.error);
        Assert.Equal(earlier, File.ReadAllBytes(path));
        Assert.Equal(["scan.obj"], Directory.GetFiles(folders.Root).Select(Path.GetFileName));
        // The same model saves once the real stream is back, so the failure came from the disk and
        // left nothing that blocks another try.
        Assert.True(loader.Save(path, model, true).isDone);
        Assert.Equal(FormatFiles.Encode(Loader.Format.OBJ, model), File.ReadAllBytes(path));
    }

    [Fact]
    public void The_engine_start_keeps_the_frame_component_so_outcomes_arrive_after_a_scene_load()
    {
        // The engine starts without a frame component, so the one that delivers outcomes must come
        // from KyEngine.Init.
        using var engine = new TestEngine(withFrameComponent: false);
        var entry = new SceneObject("AppEntry");
        MonoInstance mono = KyEngine.Init(entry);
        SceneManager.Register("Other", _ => { });
        // Loading another scene would take an ordinary object with it. The component has to
        // outlive this, or the load below would never be delivered.
        SceneManager.LoadScene("Other");
        engine.Step();

        ModelLoader.Context load = ((ModelLoader)Loader.GetLoader(Loader.Format.MDL)!).Load(new MemoryStream(new MdlBytes().ToArray()), null, false);
        MdlRoundTripTests.Wait(engine, load);

        Assert.False(mono.IsDestroyed);
        // A repeated Init returns the existing component and does not add a second one.
        Assert.Same(mono, KyEngine.Init(entry));
        Assert.False(load.isError);
    }

    private static void Finish(ModelLoader.Context context, ManualResetEventSlim go, ManualResetEventSlim done)
    {
        go.Wait();
        context.ReportFinish();
        // Signals only after the outcome is reported, so a test that waits on it knows that the
        // outcome is queued.
        done.Set();
    }
}
