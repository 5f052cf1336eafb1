/*
 * Checks that each HeadlessHost's runtime is seen by its own thread and the async work started
 * from it, and by no other. State goes in through static facades such as LayerMask and Camera.Main
 * or through RunState, and is read back the same way to see whose it is.
 */
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Core;

/// <summary>Which runtime the static facades reach: the one of the calling thread and async flow, never another's.</summary>
public class RuntimeCurrentTests
{
    [Fact]
    public void The_runtime_follows_its_flow_onto_pool_threads_and_across_awaits_that_resume_elsewhere()
    {
        using var host = new HeadlessHost();
        EngineRuntime? seen = null;
        var flow = Task.Run(async () =>
        {
            // After this delay the rest may run on a different pool thread, so a runtime
            // remembered per thread alone would be lost.
            await Task.Delay(1);
            seen = EngineRuntime.CurrentOrNull;
        });
        Assert.True(SpinWait.SpinUntil(() => flow.IsCompleted, TimeSpan.FromSeconds(10)));
        Assert.Same(host.Runtime, seen);
    }

    [Fact]
    public void Runtimes_on_two_threads_each_keep_their_own_cameras_layers_and_run_state()
    {
        // Neither thread steps or reads until both have written their state, so anything they
        // shared would already be overwritten.
        using var ready = new Barrier(2);
        var seen = new (EngineRuntime Runtime, EngineRuntime Current, string Layer, Camera? Main, int Count)[2];
        var threads = new Thread[2];
        for (int i = 0; i < 2; i++)
        {
            int n = i;
            threads[i] = new Thread(() =>
            {
                using var host = new HeadlessHost();
                LayerMask.SetName(8, "Layer of " + n);
                var camera = new GameObject("Camera " + n).AddComponent<Camera>();
                // Added rather than assigned: separate counters end at 1 and 2, while a shared one
                // would reach 3.
                host.Runtime.RunState<Counter>().Value += n + 1;
                ready.SignalAndWait();
                host.Step(5);
                seen[n] = (host.Runtime, EngineRuntime.Current, LayerMask.LayerToName(8), Camera.Main, host.Runtime.RunState<Counter>().Value);
                Assert.Same(camera, Camera.Main);
            });
            threads[i].Start();
        }
        foreach (var t in threads) t.Join();

        for (int n = 0; n < 2; n++)
        {
            Assert.Same(seen[n].Runtime, seen[n].Current);
            Assert.Equal("Layer of " + n, seen[n].Layer);
            Assert.Equal("Camera " + n, seen[n].Main!.Name);
            Assert.Equal(n + 1, seen[n].Count);
        }
    }

    [Fact]
    public void A_disposed_runtime_is_current_nowhere_and_a_new_one_starts_empty()
    {
        var host = new HeadlessHost();
        host.Runtime.RunState<Counter>().Value = 7;
        // Disposed by hand, because the next assert is about the time after it.
        host.Dispose();
        Assert.False(EngineRuntime.HasCurrent);

        using var next = new HeadlessHost();
        Assert.Same(next.Runtime, EngineRuntime.Current);
        // RunState is asked for by the same type as before, and must hand out a new counter rather
        // than the one holding 7.
        Assert.Equal(0, next.Runtime.RunState<Counter>().Value);
        Assert.Equal("", LayerMask.LayerToName(8));
    }

    private sealed class Counter
    {
        public int Value;
    }
}
