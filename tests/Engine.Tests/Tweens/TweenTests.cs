/*
 * Checks the Tween library: easing, loops, time scale, callbacks, pausing, killing and delayed
 * calls, along with the Easing and AnimationCurve functions that shape a tween. Tests that need
 * time open a HeadlessHost first, because tweens advance only as host.Step moves its virtual
 * clock. Many tweens run on a local variable through a getter and a setter lambda, so the value
 * can be read after any frame. Two small components create or re-arm tweens from inside Update, to
 * pin down the order of work within a frame.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// Has to match the host's frame length, since step counts are written as fractions of it. The
    /// divisions are integer ones, so multiply first: 60 * 5 / 2 is 150 frames, or 2.5 s.
    /// </summary>
    private const int FramesPerSecond = 60;

    private static void Near(float expected, float actual, float eps = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) < eps, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Halfway values over a distance of 10: InQuad gives 0.5 * 0.5 = 0.25, so 2.5, and OutQuad
    /// gives 1 - 0.25 = 0.75, so 7.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 5f)]
    [InlineData(Ease.InQuad, 2.5f)]
    [InlineData(Ease.OutQuad, 7.5f)]
    [InlineData(Ease.Unset, 7.5f)] // the library default is OutQuad
    public void A_tween_follows_its_ease_on_the_virtual_clock_and_ends_exactly(Ease ease, float halfway)
    {
        using var host = new HeadlessHost();
        var go = new GameObject();
        int completed = 0;
        var tween = go.Transform.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(ease).OnComplete(() => completed++);

        host.Step(FramesPerSecond / 2);
        Near(halfway, go.Transform.Position.X, 0.01f);
        Assert.True(tween.IsPlaying());

        host.Step(FramesPerSecond / 2);
        // The end is compared exactly: the last frame must write the target itself, not a value
        // close to it.
        Assert.Equal(10f, go.Transform.Position.X);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive());
        // Extra frames show that the completion callback does not fire again once the tween is
        // dead.
        host.Step(5);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_tween_made_during_a_frame_starts_counting_on_the_next_one()
    {
        using var host = new HeadlessHost();
        float value = 0;
        var starter = new GameObject().AddComponent<StartsTweenInUpdate>();
        starter.Make = () => Tween.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear);
        host.Step();   // the tween is made in this frame's Update
        Assert.Equal(0f, value);
        // Fifteen frames are 0.25 s of a 0.5 s tween, so 0.5 is right only if the creating frame
        // added no time.
        host.Step(FramesPerSecond / 4);
        Near(0.5f, value);
    }

    private sealed class StartsTweenInUpdate : Component
    {
        public Func<Tween>? Make;
        protected internal override void Update()
        {
            // Called and then cleared, so the tween is made in one Update only and later frames
            // merely advance it.
            Make?.Invoke();
            Make = null;
        }
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_tweens_but_not_unscaled_ones()
    {
        using var host = new HeadlessHost();
        float scaled = 0, unscaled = 0;
        Tween.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on unscaled time.
        Tween.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.TimeScale = 0f;
        host.Step(FramesPerSecond / 2);
        Assert.Equal(0f, scaled);
        Near(0.5f, unscaled);

        Time.TimeScale = 2f;
        // Fifteen frames at double speed give the scaled tween 0.25 * 2 = 0.5 s, while the
        // unscaled one goes from 0.5 to 0.75.
        host.Step(FramesPerSecond / 4);
        Near(0.5f, scaled);
        Near(0.75f, unscaled);
    }

    [Fact]
    public void Endless_and_incremental_loops_keep_going()
    {
        using var host = new HeadlessHost();
        float restart = 0, incremental = 0, yoyo = 0;
        var endless = Tween.To(() => restart, v => restart = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1);
        Tween.To(() => incremental, v => incremental = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        Tween.To(() => yoyo, v => yoyo = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // This is two and a half loops. Restart is halfway through its third, Incremental has
        // added 1 for each finished loop (2 + 0.5), and Yoyo is on a forward loop again.
        host.Step(FramesPerSecond * 5 / 2);
        Near(0.5f, restart);
        Near(2.5f, incremental);
        Near(0.5f, yoyo);
        // Now at 3.25 loops: Restart shows 0.25, and Yoyo, running backwards, 1 - 0.25.
        host.Step(FramesPerSecond * 3 / 4);
        Near(0.25f, restart);
        Near(0.75f, yoyo);   // fourth loop plays backwards
        Assert.True(endless.IsPlaying());

        // Complete also works on an endless tween: it jumps to the end value of 1 and ends the
        // tween.
        endless.Complete();
        Near(1f, restart);
        Assert.False(endless.IsActive());
    }

    [Fact]
    public void Kill_without_complete_leaves_the_value_and_skips_completion_kill_with_complete_jumps_to_the_end()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var log = new List<string>();
        var ta = a.TweenLocalMove(new Vector3(0, 4, 0), 1f).SetEase(Ease.Linear)
            .OnComplete(() => log.Add("a complete")).OnKill(() => log.Add("a kill"));
        var tb = b.TweenLocalMove(new Vector3(0, 4, 0), 1f).SetEase(Ease.Linear)
            .OnComplete(() => log.Add("b complete")).OnKill(() => log.Add("b kill"));
        // A quarter of the way to 4 is 1, the value that the plain Kill must leave behind.
        host.Step(FramesPerSecond / 4);

        ta.Kill();
        tb.Kill(complete: true);
        Near(1f, a.LocalPosition.Y);
        Assert.Equal(4f, b.LocalPosition.Y);
        // The callbacks have run inside the Kill calls, before another frame, and completion comes
        // ahead of kill.
        Assert.Equal(new[] { "a kill", "b complete", "b kill" }, log);

        host.Step(FramesPerSecond);
        Near(1f, a.LocalPosition.Y);
        // Neither a dead tween nor null may throw or run a callback, so the log stays at three
        // entries.
        Tween.KillIfActive(ta);
        Tween.KillIfActive(null);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Pause_holds_a_tween_until_play_and_restart_goes_back_to_the_start()
    {
        using var host = new HeadlessHost();
        float value = 0;
        // Auto-kill is switched off so that the tween can still be restarted after it has ended.
        var tween = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        host.Step(FramesPerSecond / 4);
        tween.Pause();
        Assert.False(tween.IsPlaying());
        host.Step(FramesPerSecond / 4);
        Near(0.25f, value);
        tween.TogglePause();
        // 45 frames were left, so 60 run past the end and the value must stop at exactly 1.
        host.Step(FramesPerSecond);
        Assert.Equal(1f, value);
        Assert.True(tween.IsActive());   // kept alive at its end
        Assert.False(tween.IsPlaying());

        // Restart writes the start value at once, without waiting for a frame, and sets the tween
        // playing again.
        tween.Restart();
        Assert.Equal(0f, value);
        host.Step(FramesPerSecond / 2);
        Near(0.5f, value);
    }

    [Fact]
    public void Linked_and_target_tweens_die_quietly_with_their_object()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var linked = new GameObject("linked");
        var moved = new GameObject("moved");
        float value = 0;
        bool completed = false;
        // This tween only touches a local variable, so the link is what ties its life to the
        // object. The scale tween below has no link and must end because its target is gone.
        var byLink = Tween.To(() => value, v => value = v, 1f, 1f).SetLink(linked).OnComplete(() => completed = true);
        var byTarget = moved.Transform.TweenScale(2f, 1f).OnComplete(() => completed = true);
        var sequence = Tween.Sequence().Append(moved.Transform.TweenMove(Vector3.One, 1f)).SetLink(moved);
        host.Step(10);

        EngineObject.Destroy(linked);
        EngineObject.Destroy(moved);
        // Two seconds is longer than the durations used here, so a surviving tween would have
        // reached its completion callback.
        host.Step(FramesPerSecond * 2);

        Assert.False(byLink.IsActive());
        Assert.False(byTarget.IsActive());
        Assert.False(sequence.IsActive());
        Assert.False(completed);
        Assert.Empty(log.Errors);
        // The count also covers the move nested in the sequence, so nothing is left running.
        Assert.Equal(0, TweenSystem.Current.ActiveCount);
    }

    [Fact]
    public void Delayed_calls_fire_on_time_in_game_or_real_time()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Tween.DelayedCall(0.5f, () => log.Add("game"));
        Tween.DelayedCall(0.5f, () => log.Add("real"), ignoreTimeScale: true);
        var cancelled = Tween.DelayedCall(0.25f, () => log.Add("cancelled"));
        Tween.DelayedCall(0.1f, () => log.Add("timer")).SetLoops(3);

        // Three frames at normal speed are 0.05 s, so the call due at 0.25 s is cancelled before
        // it can fire.
        host.Step(3);
        Tween.KillIfActive(cancelled);
        Time.TimeScale = 0.5f;
        // 27 frames at half speed add 0.225 s, for 0.275 s of game time: the timer has fired at
        // 0.1 and 0.2. Real time has reached 0.5 s.
        host.Step(FramesPerSecond / 2 - 3);
        Assert.Equal(new[] { "timer", "timer", "real" }, log);   // scaled time has only reached ~0.27 s
        Time.TimeScale = 1f;
        // Thirteen frames bring game time to about 0.49 s, just short of the 0.5 s call; the
        // timer's third and last round fell at 0.3.
        host.Step(FramesPerSecond / 4 - 2);
        Assert.DoesNotContain("game", log);
        host.Step(2);
        Assert.Equal(new[] { "timer", "timer", "real", "timer", "game" }, log);
    }

    [Fact]
    public void A_kept_delayed_call_restarted_as_new_fires_on_the_frame_a_fresh_one_would()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var kept = Tween.DelayedCall(0.1f, () => log.Add("kept")).SetAutoKill(false);
        host.Step(FramesPerSecond);
        // With auto-kill off, the call has fired once and is complete, yet stays active so that it
        // can be re-armed.
        Assert.True(kept.IsComplete() && kept.IsActive());

        // Re-armed by a component's update, before the tweens run, alongside a fresh call made at the same moment.
        var rearm = new GameObject("rearm").AddComponent<Rearm>();
        rearm.Act = () => { kept.RestartAsNew(); Tween.DelayedCall(0.1f, () => log.Add("fresh")); };
        host.Step();
        // Rearm runs its action on every update, so it is cleared after one frame to keep the
        // calls from being re-armed again.
        rearm.Act = null;
        // The first frame either fires on, the other fires too.
        for (int i = 0; i < FramesPerSecond && log.Count < 2; i++) host.Step();
        // The log already held one "kept", so the loop stops on the first frame that adds
        // anything. If the two calls fired on different frames, the list would be one entry short.
        Assert.Equal(new[] { "kept", "kept", "fresh" }, log);
    }

    private sealed class Rearm : Component
    {
        public Action? Act;
        protected internal override void Update() => Act?.Invoke();
    }

    [Fact]
    public void Eases_by_name_fall_back_to_linear_with_a_warning()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Assert.Equal(Ease.OutBack, Easing.Parse("outBack"));
        Assert.Equal(Ease.Linear, Easing.Parse("Wobbly"));
        // Enum parsing in .NET accepts digits as a value, so a number has to be turned down
        // explicitly to end up as Linear.
        Assert.Equal(Ease.Linear, Easing.Parse("3"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Wobbly"));

        float value = 0;
        Tween.To(() => value, v => value = v, 1f, 1f).SetEase("no such ease");
        host.Step(FramesPerSecond / 4);
        // Linear gives 0.25 here; the default OutQuad would give about 0.44, so this shows the
        // fallback was applied.
        Near(0.25f, value);
    }

    [Theory]
    [InlineData(Ease.InOutBounce)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutQuint)]
    public void Symmetric_eases_start_at_zero_pass_the_middle_and_end_at_one(Ease ease)
    {
        Near(0f, Easing.Evaluate(ease, 0f));
        Near(1f, Easing.Evaluate(ease, 1f));
        Near(0.5f, Easing.Evaluate(ease, 0.5f), 0.05f);
    }

    [Fact]
    public void Curves_interpolate_through_keys_and_shape_a_tween()
    {
        var line = AnimationCurve.Linear(0f, 0f, 2f, 4f);
        Near(2f, line.Evaluate(1f));
        // Times before the first key or after the last return the value of that end key.
        Near(0f, line.Evaluate(-1f));
        Near(4f, line.Evaluate(3f));
        var smooth = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Near(0.5f, smooth.Evaluate(0.5f));
        // An ease-in starts flat, so early on it lies below the straight line.
        Assert.True(smooth.Evaluate(0.1f) < 0.1f);
        var bump = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 0));
        bump.AddKey(0.5f, 1f);
        Near(1f, bump.Evaluate(0.5f));
        // AddKey places the new key by time, between the two existing ones, not at the end.
        Assert.Equal(0.5f, bump.Keys[1].Time);
        // An infinite out-tangent makes a step: the value stays at 1 until the next key's time.
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, step.Evaluate(0.9f));

        using var host = new HeadlessHost();
        float value = 0;
        Tween.To(() => value, v => value = v, 10f, 1f).SetEase(bump);
        host.Step(FramesPerSecond / 2);
        Near(10f, value);
        host.Step(FramesPerSecond / 2);
        // The curve's output scales the distance, and this one ends at 0, so the finished tween is
        // back at its start value rather than at 10.
        Near(0f, value);
    }
}
