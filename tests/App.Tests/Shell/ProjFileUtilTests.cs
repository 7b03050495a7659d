/*
 * Saves project files in both forms that ProjFileUtil offers and checks the bytes on disk. The
 * byte form ends on the calling thread before it returns, so its result is read at once. The JSON
 * form works and calls back on another thread, so those tests step the runner until the result
 * shows and guard what the threads share. A save reports through a SaveContext, which the last
 * test uses directly.
 */
using Ky.App.Shell;
using Platform.Runtime;

namespace Ky.App.Tests.Shell;

/// <summary>The project file's byte and JSON forms, and their failures.</summary>
public sealed class ProjFileUtilTests : IClassFixture<LeftoverCheck>, IDisposable
{
    private readonly HeadlessRunner _runner = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("ky-proj").FullName;

    public void Dispose()
    {
        _runner.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The empty array checks that a save of no bytes still makes the file and finishes.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]
    [InlineData(new byte[0])]
    public void The_byte_form_writes_exactly_the_bytes_making_the_folder_and_finishes_before_it_returns(byte[] bytes)
    {
        string path = Path.Combine(_folder, "a", "b", "PotteryProj.data");
        var finished = new List<ProjFileUtil.SaveContext>();

        ProjFileUtil.SaveProjectFile(path, bytes, finished.Add, c => Assert.Fail(c.error));

        ProjFileUtil.SaveContext context = Assert.Single(finished);
        Assert.Equal((path, (object)bytes, null), (context.path, context.data, context.error));
        Assert.Equal(bytes, File.ReadAllBytes(path));
        // The target is the only file in its folder, so the save leaves no helper file behind.
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void The_json_form_writes_the_text_after_its_seven_bit_length_on_a_worker()
    {
        string path = Path.Combine(_folder, "Doll.json");
        // The wrapping {"name":""} takes 11 characters, so the JSON is exactly 200 bytes; renaming
        // the field would change that.
        var value = new Named { name = new string('x', 200 - 11) };
        ProjFileUtil.SaveContext? finished = null;
        int thread = Environment.CurrentManagedThreadId, callbackThread = thread;

        ProjFileUtil.SaveProjectFile(path, value, c =>
        {
            callbackThread = Environment.CurrentManagedThreadId;
            // Written last, after the thread id, so once the waiting thread sees the context it
            // also sees the id.
            Volatile.Write(ref finished, c);
        });

        Assert.True(_runner.StepUntil(() => Volatile.Read(ref finished) is not null, TimeSpan.FromSeconds(10)));
        byte[] file = File.ReadAllBytes(path);
        Assert.Equal(202, file.Length);
        // 200 does not fit in seven bits. The low seven, 72 (0x48), go first with the high bit
        // set, giving 0xC8, and the rest is 0x01; with the text that makes 202 bytes.
        Assert.Equal([0xC8, 0x01], file[..2]);
        Assert.Equal("{\"name\":\"" + value.name + "\"}", System.Text.Encoding.UTF8.GetString(file[2..]));
        Assert.NotEqual(thread, callbackThread);
    }

    [Fact]
    public void Failures_reach_on_failed_with_their_text_and_never_on_finish_and_an_earlier_file_stays_whole()
    {
        string kept = Path.Combine(_folder, "kept.data");
        File.WriteAllBytes(kept, [9, 9]);
        var failed = new List<ProjFileUtil.SaveContext>();
        int finished = 0;

        // A folder where the file should be, and a file where its folder should be.
        ProjFileUtil.SaveProjectFile(_folder, new byte[] { 1 }, _ => finished++, failed.Add);
        ProjFileUtil.SaveProjectFile(Path.Combine(kept, "x.data"), new byte[] { 1 }, _ => finished++, failed.Add);
        // This failure comes from a worker, hence the interlocked count and the locked list. The
        // two byte saves above have already failed by now, so their entries are at 0 and 1 and
        // this one is at 2.
        ProjFileUtil.SaveProjectFile(kept, new Unwritable(), _ => Interlocked.Increment(ref finished), c =>
        {
            lock (failed)
            {
                failed.Add(c);
            }
        });

        Assert.True(_runner.StepUntil(() => { lock (failed) { return failed.Count == 3; } }, TimeSpan.FromSeconds(10)));
        Assert.Equal(0, finished);
        Assert.All(failed, c => Assert.False(string.IsNullOrEmpty(c.error)));
        Assert.Contains("cannot be written", failed[0].error, StringComparison.Ordinal);
        Assert.Contains(nameof(NotSupportedException), failed[2].error, StringComparison.Ordinal);
        // The refused JSON save was aimed at this file, so its old bytes show that a failed write
        // does not damage what was there.
        Assert.Equal([9, 9], File.ReadAllBytes(kept));
    }

    [Fact]
    public void A_context_keeps_the_last_progress_and_failure_and_calls_what_is_set()
    {
        var heard = new List<string>();
        // Only the progress callback is set, so the failure and finish calls below must cope with
        // missing ones.
        var context = new ProjFileUtil.SaveContext("p", null, onProgress_: c => heard.Add("progress " + c.progress));

        context.OnProgress(0.5f);
        context.OnFailed("broken");
        context.OnFinish();

        Assert.Equal(["progress 0.5"], heard);
        Assert.Equal((0.5f, "broken"), (context.progress, context.error));

        // With isSync_ true the task has run by the time the call returns, so its entry can be
        // read without waiting.
        ProjFileUtil.InvokeTask(c => heard.Add("ran " + c.path), context, isSync_: true);
        Assert.Equal("ran p", heard[^1]);
    }

    public sealed class Named
    {
        public string name = string.Empty;
    }

    /// <summary>A value the JSON writer refuses.</summary>
    public sealed class Unwritable
    {
        public Action callback = () => { };
    }
}
