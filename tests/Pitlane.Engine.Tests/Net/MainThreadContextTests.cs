/*
 * Checks the context that brings work from other threads back to the main thread, which here is
 * the thread running the test. Work goes in through Post, Send or an await and sits in a queue
 * until RunPending is called, which stands for one frame. WaitForPosted lets a test see that
 * something is queued without running it, while PumpUntil keeps running the queue until a
 * condition holds.
 */
namespace Pitlane.Engine.Tests;

public sealed class MainThreadContextTests : IDisposable
{
    private readonly MainThreadScope _main = new();

    [Fact]
    public void An_await_resumes_only_when_the_frame_loop_runs_pending_work_and_on_the_main_thread()
    {
        int? resumedOn = null;
        async Task WaitThenRecord()
        {
            await Task.Delay(20);
            resumedOn = Environment.CurrentManagedThreadId;
        }

        var flow = WaitThenRecord();
        Assert.True(_main.WaitForPosted());
        // Gives the continuation a chance to run by itself, so the null check shows that it really
        // waits for RunPending.
        Thread.Sleep(20);
        Assert.Null(resumedOn);
        Assert.False(flow.IsCompleted);

        _main.Context.RunPending();

        Assert.Equal(Environment.CurrentManagedThreadId, resumedOn);
        // The rest of the method runs inside RunPending, so the task is complete as soon as that
        // returns.
        Assert.True(flow.IsCompletedSuccessfully);
    }

    [Fact]
    public void Posts_run_in_order_and_work_posted_while_running_waits_for_the_next_frame()
    {
        var order = new List<string>();
        _main.Context.Post(_ => order.Add("a"), null);
        _main.Context.Post(_ =>
        {
            order.Add("b");
            _main.Context.Post(_ => order.Add("posted by b"), null);
        }, null);
        _main.Context.Post(s => order.Add((string)s!), "c");

        _main.Context.RunPending();
        Assert.Equal(["a", "b", "c"], order);
        // A pass takes just the work queued when it began. Otherwise work that posts itself again
        // would keep a frame from ending.
        Assert.Equal(1, _main.Context.PendingCount);

        _main.Context.RunPending();
        Assert.Equal(["a", "b", "c", "posted by b"], order);
    }

    [Fact]
    public void Work_posted_from_many_threads_runs_once_each_on_the_main_thread()
    {
        var runs = 0;
        var offMain = 0;
        var mainId = Environment.CurrentManagedThreadId;
        var posters = Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            for (var i = 0; i < 1000; i++)
                _main.Context.Post(_ =>
                {
                    // Plain counters without a lock are right as long as the work runs on one
                    // thread, which offMain checks.
                    runs++;
                    if (Environment.CurrentManagedThreadId != mainId)
                        offMain++;
                }, null);
        })).ToArray();

        // Completion is tested before the count: once the posters are done nothing new can arrive,
        // so an empty queue is then final. The other way round, a late post could slip in between.
        Assert.True(_main.PumpUntil(() => posters.All(p => p.IsCompleted) && _main.Context.PendingCount == 0));
        _main.Context.RunPending();

        Assert.Equal(4000, runs);
        Assert.Equal(0, offMain);
    }

    [Fact]
    public void Send_runs_inline_on_the_main_thread_and_waits_for_the_frame_loop_from_another_thread()
    {
        var inline = false;
        _main.Context.Send(_ => inline = true, null);
        Assert.True(inline);

        int? ranOn = null;
        var sender = Task.Run(() => _main.Context.Send(_ => ranOn = Environment.CurrentManagedThreadId, null));
        Assert.True(_main.WaitForPosted());
        // Send blocks its caller until the main thread runs the work. The main thread must
        // therefore pump while waiting; simply waiting for the task would lock both up.
        Assert.False(sender.IsCompleted);

        Assert.True(_main.PumpUntil(() => sender.IsCompleted));
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);

        var failing = Task.Run(() => _main.Context.Send(_ => throw new InvalidTimeZoneException("sent work failed"), null));
        Assert.True(_main.PumpUntil(() => failing.IsCompleted));
        // The failure returns to the thread that called Send, so it ends up in that task and not
        // in the frame loop.
        Assert.IsType<InvalidTimeZoneException>(failing.Exception!.InnerException);
    }

    [Fact]
    public void A_failing_post_is_logged_and_the_rest_still_runs()
    {
        var after = false;
        _main.Context.Post(_ => throw new InvalidTimeZoneException("posted work failed"), null);
        _main.Context.Post(_ => after = true, null);

        using (var log = new LogWatch())
        {
            // RunPending must not throw here: the error goes to the log, and the second post still
            // gets its turn.
            _main.Context.RunPending();
            Assert.True(log.Has(LogLevel.Error, "InvalidTimeZoneException: posted work failed"));
        }
        Assert.True(after);
    }

    [Fact]
    public void RunPending_belongs_to_the_main_thread_and_is_not_reentrant()
    {
        Exception? offThread = null;
        // The exception is caught on the thread itself, since one left unhandled there would end
        // the process. Join makes sure the result is there before it is read.
        var other = new Thread(() => offThread = Record.Exception(() => _main.Context.RunPending()));
        other.Start();
        other.Join();
        Assert.IsType<InvalidOperationException>(offThread);

        Exception? nested = null;
        // Recorded inside the post, as the context would otherwise log the error and hide it from
        // the test. A null result fails the type check, so the post must have run too.
        _main.Context.Post(_ => nested = Record.Exception(() => _main.Context.RunPending()), null);
        _main.Context.RunPending();
        Assert.IsType<InvalidOperationException>(nested);
    }

    public void Dispose() => _main.Dispose();
}
