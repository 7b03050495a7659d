/*
 * Checks two crossings between threads: log messages written by several threads at once, and
 * awaited code that another thread releases. The second test starts its async body from a
 * component's Update, so the await begins on the main thread within a frame and its continuation
 * must return there.
 */
using System.Collections.Concurrent;
using Platform.Diagnostics;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Runtime;

public sealed class ThreadingTests : EngineTest, IClassFixture<LeftoverCheck>
{
    [Fact]
    public void Log_messages_from_many_threads_all_reach_the_listeners_with_stacks_where_due()
    {
        // Handlers may be called from several logging threads at once, which a plain list would
        // not survive.
        var received = new ConcurrentBag<LogMessage>();
        Log.MessageReceived += received.Add;

        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 500; i++)
            {
                Log.Info($"t{t} #{i}");
            }
        });
        Log.Error("with a stack");

        Assert.Equal(8 * 500, received.Count(m => m.Kind == LogKind.Log));
        LogMessage error = Assert.Single(received, m => m.Kind == LogKind.Error);
        Assert.Contains(nameof(Log_messages_from_many_threads_all_reach_the_listeners_with_stacks_where_due), error.StackTrace, StringComparison.Ordinal);
    }

    [Fact]
    public void Awaited_work_resumes_on_the_main_thread_inside_a_frame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var gate = new TaskCompletionSource();
        var seen = new List<(int Thread, int Frame)>();
        new SceneObject("Starter").AddComponent<AsyncStarter>().Body = async () =>
        {
            await gate.Task;
            seen.Add((Environment.CurrentManagedThreadId, Timing.Time.FrameCount));
        };
        Runner.Step();

        var setter = new Thread(gate.SetResult);
        setter.Start();
        // After the join the gate is already open, so an empty list proves that the continuation
        // did not run on the setter's thread but waits for the next frame, number 2.
        setter.Join();
        Assert.Empty(seen);
        Runner.Step();

        Assert.Equal([(mainThread, 2)], seen);
    }

    private sealed class AsyncStarter : Behaviour
    {
        public Func<Task>? Body { get; set; }

        protected internal override void Update()
        {
            if (Body is { } body)
            {
                // Cleared before the call so that later frames do not start the body again.
                Body = null;
                _ = body();
            }
        }
    }
}
