/*
 * Compares tweens drawn from a store of spares with newly made ones, and checks that neither
 * settings nor control leak from one owner to the next. Make builds a tween of a given kind either
 * way, and Play runs it in a headless host and logs every frame for comparison. The other tests
 * follow object identity: a finished or killed tween returns to the spares during the host's steps
 * and is handed out again as the same object, so a plain reference cannot tell two owners apart
 * and a TweenHandle has to. The last test counts allocated bytes.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Tweens;

/// <summary>
/// xUnit never runs tests of one collection in parallel with each other.
/// </summary>
[Collection(AllocationCounts.Name)]
public class ReusedTweenTests
{
    private sealed class Box
    {
        public float Value;
        public readonly Material Material = new("faded", ShaderKind.UnlitTransparent) { Color = new Color(1, 0.5f, 0.25f, 0.8f) };
    }

    /// <summary>
    /// Must match the arms of the switch in Make; "leap" has no arm of its own and falls to the
    /// default one.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "move", "scale", "jump", "rotate", "float", "call", "fade", "leap" };

    // The same call made new or from the spares; the settings are the ones the game's calls use.
    private static Tween Make(string kind, Transform t, Box box, bool reused, List<string> log)
    {
        // Each arm gives both variants the same arguments and settings, so a difference in the
        // logs can only come from reuse. With SetSpeedBased the 2 in "move" is a speed: (1,0,0) to
        // (3,0,1) is 2.24 units and takes about 1.12 s.
        Tween tween = kind switch
        {
            "move" => (reused ? t.TweenMoveReused(new Vector3(3, 0, 1), 2f) : t.TweenMove(new Vector3(3, 0, 1), 2f)).SetSpeedBased().SetEase(Ease.Linear),
            "scale" => (reused ? t.TweenScaleReused(Vector3.Zero, 0.5f) : t.TweenScale(Vector3.Zero, 0.5f)).SetDelay(0.25f),
            "jump" => (reused ? t.TweenJumpReused(new Vector3(4, 0, 0), 2f, 2, 1f) : t.TweenJump(new Vector3(4, 0, 0), 2f, 2, 1f)).SetEase(Ease.Linear),
            "rotate" => reused ? t.TweenLocalRotateReused(new Vector3(0, 90, 0), 0.5f) : t.TweenLocalRotate(new Vector3(0, 90, 0), 0.5f),
            "float" => reused ? ReusedTweens.ToReused(() => box.Value, v => box.Value = v, 1f, 0.5f) : Tween.To(() => box.Value, v => box.Value = v, 1f, 0.5f),
            "call" => reused ? ReusedTweens.DelayedCallReused(0.5f, () => box.Value += 1) : Tween.DelayedCall(0.5f, () => box.Value += 1),
            "fade" => (reused ? box.Material.TweenFadeReused(0f, 0.5f) : box.Material.TweenFade(0f, 0.5f)).SetEase(Ease.Linear),
            _ => (reused ? ReusedTweens.Sequence() : Tween.Sequence())
                .Join(reused ? t.TweenJumpReused(new Vector3(0, 0, 2), 1f, 1, 0.5f).SetEase(Ease.Linear) : t.TweenJump(new Vector3(0, 0, 2), 1f, 1, 0.5f).SetEase(Ease.Linear))
                .Join(reused ? t.TweenLocalRotateReused(new Vector3(0, -90, 0), 0.5f).SetEase(Ease.Linear) : t.TweenLocalRotate(new Vector3(0, -90, 0), 0.5f).SetEase(Ease.Linear))
                .SetEase(Ease.Linear),
        };
        return tween.OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
    }

    /// <summary>
    /// Returns the three callbacks and one line of state per frame, in the order they happened.
    /// With secondHand a first owner uses and gives up a tween of the same kind beforehand, in the
    /// same host, so the one under test starts from a used spare.
    /// </summary>
    private static List<string> Play(string kind, bool reused, bool secondHand)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("mover").Transform;
        var box = new Box();
        var log = new List<string>();
        if (secondHand)
        {
            // A first owner leaves its spares in every state a tween can be left in: looping, delayed, relative,
            // from a given value, paused, stopped half-way through a yoyo.
            var other = new GameObject("other").Transform;
            var first = Make(kind, other, new Box(), reused: true, new List<string>()).SetLoops(3, LoopType.Yoyo).SetDelay(0.1f).SetUpdate(true);
            if (first is ValueTween<Vector3> v) v.From(new Vector3(9)).SetRelative();
            // At 60 frames a second this is 0.33 s, past the 0.1 s delay, so the tween is stopped
            // after it has begun to change values.
            host.Step(20);
            first.Pause();
            host.Step(2);
            first.Kill();
            // The killed tween goes back to the spares only as the host steps, so without this
            // frame the next Make could not pick it up.
            host.Step();
        }
        // Set before Make, away from the origin, so that a start value left over from the first
        // owner would show in the log.
        t.Position = new Vector3(1, 0, 0);
        t.LocalScale = Vector3.One;
        Make(kind, t, box, reused, log);
        // 150 frames are 2.5 s, longer than the slowest kind, the 2 s jump, so completion and kill
        // are always logged.
        for (int frame = 0; frame < 150; frame++)
        {
            host.Step();
            log.Add($"{t.Position} {t.LocalScale} {t.LocalRotation} {box.Value} {box.Material.Color}");
        }
        return log;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_second_hand_reused_tween_plays_exactly_as_a_new_one(string kind)
    {
        var fresh = Play(kind, reused: false, secondHand: false);
        // Vector3 prints as "<x, y, z>", so every frame line holds a '<' and the filter keeps just
        // the callbacks. This also proves that the reference run really finished, once, before the
        // others are measured against it.
        Assert.Equal(new[] { "start", "complete", "kill" }, fresh.Where(e => !e.Contains('<')).ToArray());
        Assert.Equal(fresh, Play(kind, reused: true, secondHand: false));
        Assert.Equal(fresh, Play(kind, reused: true, secondHand: true));
    }

    [Fact]
    public void A_stale_handle_neither_reads_nor_stops_the_next_owners_tween()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("first").Transform;
        var second = new GameObject("second").Transform;
        var firstRun = first.TweenMoveReused(new Vector3(1, 0, 0), 0.1f);
        var stale = new TweenHandle(firstRun);
        Assert.True(stale.IsActive);
        // Ten frames are 0.17 s, enough for the 0.1 s move to end and its tween to be returned.
        host.Step(10);
        Assert.False(stale.IsActive);                // done; back among the spares after the frame

        var secondRun = second.TweenMoveReused(new Vector3(0, 0, 4), 0.5f).SetEase(Ease.Linear);
        Assert.Same(firstRun, secondRun);            // the spare is handed out again
        var current = new TweenHandle(secondRun);
        Assert.Null(stale.Tween);
        Assert.False(stale.IsActive);
        // Both calls must do nothing. The old handle points at the very object that now moves
        // second, so it has to notice the change of owner by more than the reference.
        stale.Pause();
        stale.Kill();
        Assert.True(current.IsActive);
        // 4 units in 0.5 s is 8 a second, so 15 frames (0.25 s) give z = 2. The pause holds that
        // for 5 frames, and 15 more complete the move.
        host.Step(15);
        Assert.Equal(new Vector3(0, 0, 2), second.Position, new Vector3Near());
        current.Pause();
        host.Step(5);
        Assert.Equal(new Vector3(0, 0, 2), second.Position, new Vector3Near());
        current.Play();
        host.Step(15);
        Assert.Equal(new Vector3(0, 0, 4), second.Position);
        Assert.Equal(new Vector3(1, 0, 0), first.Position);
        // A handle that was never given a tween counts as inactive.
        Assert.False(default(TweenHandle).IsActive);
    }

    [Fact]
    public void A_linked_object_destroyed_mid_leap_sends_the_leap_and_its_parts_back_and_nothing_touches_it_after()
    {
        using var host = new HeadlessHost();
        var doomed = new GameObject("doomed");
        // Only the sequence is linked to the object; its two parts must come back along with it.
        var leap = ReusedTweens.Sequence()
            .Join(doomed.Transform.TweenJumpReused(new Vector3(0, 0, 2), 1f, 1, 1f))
            .Join(doomed.Transform.TweenLocalRotateReused(new Vector3(0, 90, 0), 1f))
            .SetLink(doomed);
        var handle = new TweenHandle(leap);
        host.Step(10);
        EngineObject.Destroy(doomed);
        host.Step(2);
        Assert.False(handle.IsActive);

        // The next leap is made of the same three objects, and plays in full.
        var next = new GameObject("next").Transform;
        var jump = next.TweenJumpReused(new Vector3(0, 0, 2), 1f, 1, 1f);
        var again = ReusedTweens.Sequence().Join(jump).Join(next.TweenLocalRotateReused(new Vector3(0, 90, 0), 1f));
        Assert.Same(leap, again);
        Assert.Null(handle.Tween);
        // One frame more than the 60 that the 1 s leap needs.
        host.Step(61);
        Assert.Equal(new Vector3(0, 0, 2), next.Position, new Vector3Near());
        Assert.False(again.IsActive());
    }

    [Fact]
    public void Runs_and_leaps_made_over_and_over_from_warm_spares_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var movers = new Transform[8];
        for (int i = 0; i < movers.Length; i++) movers[i] = new GameObject($"mover {i}").Transform;
        int landed = 0;
        // Created once, outside the cycle: it captures a local, so making it anew each time would
        // itself allocate.
        Action land = () => landed++;
        var faded = new Material("faded", ShaderKind.UnlitTransparent);

        void Cycle()
        {
            for (int i = 0; i < movers.Length; i++)
            {
                var t = movers[i];
                // Back to the start, so that each move covers a full unit and takes 0.25 s at
                // speed 4.
                t.Position = Vector3.Zero;
                t.TweenMoveReused(new Vector3(1, 0, 0), 4f).SetSpeedBased().SetEase(Ease.Linear).SetLink(t.GameObject);
                ReusedTweens.Sequence()
                    .Join(t.TweenJumpReused(new Vector3(0, 0, 1), 1f, 1, 0.25f).SetEase(Ease.Linear))
                    .Join(t.TweenLocalRotateReused(new Vector3(0, 90, 0), 0.25f).SetEase(Ease.Linear))
                    .SetLink(t.GameObject)
                    .OnComplete(land);
                t.TweenScaleReused(Vector3.One, 0.1f).SetDelay(0.05f);
                // These lambdas capture nothing, so the compiler keeps one delegate for each and
                // later cycles allocate none.
                ReusedTweens.ToReused(() => 0f, _ => { }, 1f, 0.1f);
                ReusedTweens.DelayedCallReused(0.1f, land).SetLink(t.GameObject);
                faded.TweenFadeReused(0f, 0.1f);
            }
            // 20 frames are 0.33 s, longer than the slowest tweens here at 0.25 s, so every spare
            // is back before the next cycle asks for one.
            host.Step(20);
        }

        // The warm-up cycles may allocate, since they fill the store; only the ten after them are
        // measured. The counter covers this thread alone, which is also the one that steps the
        // host.
        for (int i = 0; i < 3; i++) Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // land runs twice per mover and cycle, from the leap and from the delayed call: 2 * (3 +
        // 10) * 8 = 208. This shows the tweens really ran while nothing was allocated.
        Assert.Equal(2 * 13 * movers.Length, landed);
    }

    private sealed class Vector3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// A constant, because two nearly equal vectors must not get different hash codes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
