/*
 * Checks coroutines and EngineTask delays against frames stepped by a HeadlessHost: which clock a
 * wait follows, in which frame it ends, and what stops it. The iterators record a mark or a frame
 * number when they resume, and the asserts compare those records. A second class checks that a
 * finished coroutine handle can be used again without allocating.
 */
using System.Collections;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component { }

    private static IEnumerator WaitThenMark(List<string> log, YieldInstruction wait, string mark)
    {
        yield return wait;
        log.Add(mark);
    }

    [Fact]
    public void Scaled_waits_follow_time_scale_and_real_waits_do_not()
    {
        using var host = new HeadlessHost();
        var c = new GameObject().AddComponent<Host>();
        var log = new List<string>();
        // With time stopped the scaled wait cannot advance, while 0.6 s of frames still pass the
        // half second of the real one.
        Time.TimeScale = 0f;
        c.StartCoroutine(WaitThenMark(log, new WaitForSeconds(0.5f), "scaled"));
        c.StartCoroutine(WaitThenMark(log, new WaitForSecondsRealtime(0.5f), "real"));
        host.StepSeconds(0.6f);
        Assert.Equal(new[] { "real" }, log);
        Time.TimeScale = 1f;
        host.StepSeconds(0.6f);
        Assert.Equal(new[] { "real", "scaled" }, log);
    }

    /// <summary>
    /// The same wait object is yielded again and again, so each yield must count from its own frame
    /// and carry nothing over from the last one.
    /// </summary>
    private static IEnumerator CountWaits(List<int> frames, YieldInstruction wait, int times)
    {
        for (int i = 0; i < times; i++)
        {
            yield return wait;
            frames.Add(Time.FrameCount);
        }
    }

    /// <summary>
    /// At 60 frames a second one frame gives 0.0167 s, short of 0.03, and two give 0.033; a wait of
    /// 0.1 s takes six.
    /// </summary>
    [Theory]
    [InlineData(0.03f, false, 2)]  // two 60 fps frames reach 0.033 s
    [InlineData(0.03f, true, 2)]
    [InlineData(0.1f, false, 6)]
    [InlineData(0f, false, 1)]     // a zero wait still waits for the next frame
    public void Timed_waits_count_from_the_frame_that_yields_them(float seconds, bool realTime, int framesPerWait)
    {
        using var host = new HeadlessHost();
        var c = new GameObject().AddComponent<Host>();
        var frames = new List<int>();
        YieldInstruction wait = realTime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
        c.StartCoroutine(CountWaits(frames, wait, 4));
        // Four waits plus two spare frames: for the 0.1 s case 4 * 6 + 2 = 26.
        host.Step(framesPerWait * 4 + 2);
        Assert.Equal(4, frames.Count);
        // The gaps between marks are compared, not the frame numbers, so it does not matter in
        // which frame the first wait began.
        Assert.Equal(new[] { framesPerWait, framesPerWait, framesPerWait },
            new[] { frames[1] - frames[0], frames[2] - frames[1], frames[3] - frames[2] });
    }

    [Fact]
    public void Routines_die_with_their_host_and_can_be_stopped()
    {
        using var host = new HeadlessHost();
        var c = new GameObject().AddComponent<Host>();
        var log = new List<string>();
        var stopped = c.StartCoroutine(WaitThenMark(log, new WaitForSeconds(0.1f), "stopped"));
        c.StartCoroutine(WaitThenMark(log, new WaitForSeconds(0.1f), "killed"));
        c.StopCoroutine(stopped);
        // The destroy takes effect at the end of a frame, well before the 0.1 s wait is over, so
        // the second routine never gets to its mark.
        EngineObject.Destroy(c.GameObject);
        host.StepSeconds(0.5f);
        Assert.Empty(log);
        Assert.False(stopped.IsRunning);
    }

    [Fact]
    public async Task Engine_delays_complete_on_the_main_thread_in_frame_time()
    {
        using var host = new HeadlessHost();
        int thread = Environment.CurrentManagedThreadId;
        bool done = false;
        int seenThread = -1;
        async Task Run()
        {
            await EngineTask.Delay(0.25f, realTime: true);
            seenThread = Environment.CurrentManagedThreadId;
            done = true;
        }
        // Not awaited: this thread has to go on stepping frames, or the delay would never end.
        Run().Forget();
        host.StepSeconds(0.2f);
        Assert.False(done);
        host.StepSeconds(0.1f);
        // 0.2 s were too few for the 0.25 s delay and 0.3 s are enough. The continuation must have
        // run inside the step, on the thread that steps.
        Assert.True(done);
        Assert.Equal(thread, seenThread);
        await Task.CompletedTask;
    }
}

/// <summary>
/// Passing a finished handle to StartCoroutine lets the same component run a new routine on it.
/// These tests pin down when the handle is taken and that doing so allocates nothing.
/// </summary>
[Collection(AllocationCounts.Name)]
public class RoutineRestartTests
{
    private sealed class Host : Component { }

    // Waits once, then marks the frame it resumed in; rewound for each run.
    private sealed class WaitOnce(YieldInstruction wait, List<int> frames) : IEnumerator
    {
        /// <summary>
        /// Zero yields the wait and one marks the frame; after that further calls do neither, so a
        /// run marks just once.
        /// </summary>
        private int _step;
        public object? Current { get; private set; }
        /// <summary>
        /// Returns the same object, so a rerun needs no new iterator that would spoil the
        /// allocation count.
        /// </summary>
        public WaitOnce Rewound() { _step = 0; Current = null; return this; }
        public bool MoveNext()
        {
            if (_step++ == 0) { Current = wait; return true; }
            if (_step == 2) frames.Add(Time.FrameCount);
            return false;
        }
        public void Reset() => Rewound();
    }

    [Fact]
    public void A_finished_handle_of_the_same_host_runs_a_new_routine_as_a_new_handle_would_and_nothing_else_is_taken()
    {
        using var host = new HeadlessHost();
        var c = new GameObject().AddComponent<Host>();
        var other = new GameObject().AddComponent<Host>();
        var reused = new List<int>();
        var fresh = new List<int>();
        var wait = new WaitForSeconds(0.1f);
        var routine = new WaitOnce(wait, reused);

        var first = c.StartCoroutine(routine.Rewound(), null);
        // Still running: not taken; another host's finished handle is not taken either.
        var second = c.StartCoroutine(new WaitOnce(wait, new List<int>()).Rewound(), first);
        Assert.NotSame(first, second);
        // Three times the wait, so that both routines on this host have ended.
        host.StepSeconds(0.3f);
        Assert.False(first.IsRunning);
        Assert.NotSame(first, other.StartCoroutine(new WaitOnce(wait, new List<int>()), first));

        for (int run = 0; run < 3; run++)
        {
            // Only the restart is measured. The routine, its wait and the handle all exist
            // already, and the result list grows later, during the steps.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var again = c.StartCoroutine(routine.Rewound(), first);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // A new routine with the same wait, started in the same frame, serves as the yardstick
            // for when the reused handle resumes.
            other.StartCoroutine(new WaitOnce(wait, fresh));
            Assert.Same(first, again);
            Assert.True(again.IsRunning);
            Assert.Equal(0, bytes);
            host.StepSeconds(0.3f);
            Assert.False(again.IsRunning);
        }
        // The first run and three restarts; the first has no fresh counterpart and is skipped in
        // the comparison below.
        Assert.Equal(4, reused.Count);
        // Each run resumed in the frame a new routine started beside it did.
        Assert.Equal(fresh, reused.Skip(1));
    }
}
