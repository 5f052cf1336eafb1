/*
 * Checks when BackgroundWarmups runs the work given to it: at once on another thread, or after
 * Release if Hold came first. The work signals through events and the tests wait on them with a
 * generous limit, so a slow machine does not fail them. The last test covers work that throws,
 * which must reach the log under its context.
 */
using System.Collections.Concurrent;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Core;

public class BackgroundWarmupsTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public void HeldWorkWaitsForTheRelease()
    {
        var warmups = new BackgroundWarmups();
        warmups.Hold();
        var ran = new ConcurrentQueue<int>();
        var all = new CountdownEvent(3);
        for (int i = 0; i < 3; i++)
        {
            // A copy for each turn: the lambdas would otherwise share the loop variable and could
            // all enqueue its last value.
            int n = i;
            warmups.Run(() => { ran.Enqueue(n); all.Signal(); }, "test");
        }

        // Time enough for work that wrongly ignored the hold to show itself.
        Thread.Sleep(100);
        Assert.Empty(ran);
        Assert.True(warmups.Held);

        warmups.Release();
        Assert.True(all.Wait(Patience));
        Assert.False(warmups.Held);
        // Sorted before comparing, since released work may run in any order or side by side.
        Assert.Equal(new[] { 0, 1, 2 }, ran.Order());

        // Released, later work starts at once, and a second release changes nothing.
        var later = new ManualResetEventSlim();
        warmups.Run(later.Set, "test");
        Assert.True(later.Wait(Patience));
        warmups.Release();
    }

    [Fact]
    public void WorkNeverHeldStartsAtOnceOnAnotherThread()
    {
        var warmups = new BackgroundWarmups();
        // The worker starts out equal to the caller, so the final assert fails unless the work
        // really stored another id.
        int caller = Environment.CurrentManagedThreadId, worker = caller;
        var done = new ManualResetEventSlim();
        warmups.Run(() => { worker = Environment.CurrentManagedThreadId; done.Set(); }, "test");
        Assert.True(done.Wait(Patience));
        Assert.NotEqual(caller, worker);
    }

    [Fact]
    public void WaitingUntilIdleOutlastsStartedWorkAndWhatItStartsButNotHeldWork()
    {
        var warmups = new BackgroundWarmups();
        var gate = new ManualResetEventSlim();
        bool first = false, second = false;
        warmups.Run(() =>
        {
            gate.Wait(Patience);
            first = true;
            // Work that starts more, as a fast writer's build can for the types it meets.
            warmups.Run(() => { Thread.Sleep(50); second = true; }, "test");
        }, "test");
        // The first work is stuck at the gate, so the wait has to give up and return false.
        Assert.False(warmups.WaitUntilIdle(TimeSpan.FromMilliseconds(50)));

        gate.Set();
        // The inner work is handed over before the outer one returns, so there is no idle moment
        // between them and the wait must cover both.
        Assert.True(warmups.WaitUntilIdle(Patience));
        Assert.True(first && second);

        warmups.Hold();
        warmups.Run(() => { }, "test");
        // Held work has not started and does not count, so even a zero wait succeeds; after the
        // release it counts like any other.
        Assert.True(warmups.WaitUntilIdle(TimeSpan.Zero));
        warmups.Release();
        Assert.True(warmups.WaitUntilIdle(Patience));
    }

    [Fact]
    public void AFaultIsLoggedUnderItsContextAndLaterWorkStillRuns()
    {
        var warmups = new BackgroundWarmups();
        var logged = new ManualResetEventSlim();
        string? line = null;
        void Sink(LogEntry e)
        {
            // The log is shared, so entries from elsewhere are passed over. The line is stored
            // before the event is set, which lets the test read it after the wait.
            if (!e.Message.StartsWith("Warming the test cache", StringComparison.Ordinal)) return;
            line = e.Message;
            logged.Set();
        }
        Log.AddSink(Sink);
        try
        {
            warmups.Run(() => throw new InvalidOperationException("no such clip"), "Warming the test cache");
            Assert.True(logged.Wait(Patience));
            Assert.Contains("no such clip", line);

            var next = new ManualResetEventSlim();
            warmups.Run(next.Set, "test");
            Assert.True(next.Wait(Patience));
        }
        finally { Log.RemoveSink(Sink); }
    }
}
