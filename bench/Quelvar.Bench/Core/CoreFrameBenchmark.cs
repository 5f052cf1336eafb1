/*
 * Run hangs 10,000 objects under one root, then steps the host through FrameMeter and prints the
 * time and allocation. A Spinner on each object gives the update load; the first 1,000 also get a
 * tween and a Ticker, which runs one endless routine. The optional trace loop steps the same host
 * first, so with it on the measurement starts 2,000 steps later.
 */
using System.Collections;
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Bench.Core;

/// <summary>
/// The engine core under a busy scene: 10,000 updating components, 1,000 endless tweens and 1,000 routines,
/// stepped on the headless virtual clock. Steady-state frames must allocate nothing.
/// </summary>
public sealed class CoreFrameBenchmark : IFrameBenchmark
{
    public string Name => "CoreFrame";

    private sealed class Spinner : Component
    {
        public float Speed = 30f;
        protected internal override void Update() => Transform.LocalPosition += new Vector3(0f, 0f, Speed * 0.0001f * Time.DeltaTime);
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        /// <summary>
        /// One wait object serves the ticker's routine for its whole life; a new one per pass would
        /// allocate in the steady frames being checked.
        /// </summary>
        private readonly WaitForSeconds _wait = new(0.05f);

        public void Begin(bool timed) => StartCoroutine(timed ? Timed() : EveryFrame());

        private IEnumerator EveryFrame()
        {
            while (true) { Ticks++; yield return null; }
        }

        private IEnumerator Timed()
        {
            while (true) { Ticks++; yield return _wait; }
        }
    }

    public void Run(TextWriter output)
    {
        Log.WriteToConsole = false;
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        for (int i = 0; i < 10_000; i++)
        {
            var go = new GameObject("object " + i, root.Transform);
            go.AddComponent<Spinner>().Speed = i % 7;
            if (i < 1_000)
            {
                var t = go.Transform;
                // Each tween kind gets 250 objects. Kinds 0 and 2 fall on even i and so go with
                // the timed routine below, kinds 1 and 3 with the every-frame one.
                switch (i % 4)
                {
                    case 0: t.TweenLocalMoveY(1f, 1f + i % 5 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine); break;
                    case 1: t.TweenScale(1.5f, 0.7f).SetLoops(-1, LoopType.Restart).SetEase(Ease.OutBack); break;
                    case 2: t.TweenRotateBy(new Vector3(0, 360, 0), 2f).SetLoops(-1).SetEase(Ease.Linear); break;
                    default:
                        // Declared inside the loop, so the two closures of a sequence share a v
                        // that no other sequence touches.
                        float v = 0;
                        Tween.Sequence()
                            .Append(Tween.To(() => v, x => v = x, 1f, 0.3f))
                            .Append(t.TweenPunchScale(new Vector3(0.2f), 0.3f))
                            .SetLoops(-1, LoopType.Yoyo);
                        break;
                }
                go.AddComponent<Ticker>().Begin(timed: i % 2 == 0);
            }
        }

        // QUELVAR_ALLOC_TRACE=1 lists the frames that allocate, to find the culprit when the figure is not 0.
        if (Environment.GetEnvironmentVariable("QUELVAR_ALLOC_TRACE") == "1")
        {
            for (int i = 0; i < 2000; i++)
            {
                long b = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                // The difference is taken before the line is written and b is read afresh on the
                // next pass, so the trace's own strings are not counted.
                long a = GC.GetAllocatedBytesForCurrentThread() - b;
                if (a > 0) output.WriteLine($"frame {i}: {a} bytes");
            }
        }
        var result = FrameMeter.Measure(() => host.Step(), warmup: 240, frames: 600, name: "CoreFrame");
        output.WriteLine($"components with Update: {host.Runtime.UpdateComponentCount}, routines: {host.Runtime.RoutineCount}, tweens: {TweenSystem.Current.ActiveCount}");
        output.WriteLine($"headless frame: {result}");
        // BytesPerFrame is a mean, so a single allocation anywhere in the 600 frames is enough for
        // the warning.
        if (result.BytesPerFrame > 0) output.WriteLine("WARNING: steady-state frames allocate.");
    }
}
