/*
 * Steps tweens a frame at a time and compares the values with positions worked out by hand, for
 * sequences, paths, jumps, punches, shakes and rotations. Each test creates a HeadlessHost first,
 * builds its tweens, and then moves time only through host.Step, where 60 steps make one second.
 * Most values are compared through the Near helpers, which allow for rounding; plain equality is
 * kept for places where a value must be hit or restored exactly. Linear easing makes the halfway
 * values simple fractions.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Tweens;

public class SequenceAndPathTests
{
    private static void Near(float expected, float actual, float eps = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by distance, so eps limits the combined error of all three axes rather than each
    /// one.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Sequence_places_appended_joined_and_inserted_parts_in_time()
    {
        using var host = new HeadlessHost();
        var t = new GameObject().Transform;
        float inserted = 0;
        var log = new List<string>();
        // Resulting timeline: X runs 0 to 0.5 s; the joined Y starts with it but waits 0.25 s, so
        // it ends at 0.75; the inserted value runs 0.25 to 0.5. The appended callback follows the
        // latest end, 0.75, not the end of X, and the interval brings the total to 1 s.
        var seq = Tween.Sequence()
            .Append(t.TweenLocalMoveX(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("move")))
            .Join(t.TweenLocalMoveY(1f, 0.5f).SetDelay(0.25f).SetEase(Ease.Linear).OnComplete(() => log.Add("joined")))
            .AppendCallback(() => log.Add("callback"))
            .Insert(0.25f, Tween.To(() => inserted, v => inserted = v, 1f, 0.25f).SetEase(Ease.Linear).OnComplete(() => log.Add("inserted")))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add("end"))
            .OnComplete(() => log.Add("sequence"));
        Assert.Equal(1f, seq.Duration);

        host.Step(15);   // 0.25 s
        Near(new Vector3(0.5f, 0f, 0f), t.LocalPosition);
        host.Step(15);   // 0.5 s
        Near(new Vector3(1f, 0.5f, 0f), t.LocalPosition);
        Near(1f, inserted);
        // Both parts end at 0.5 s and report in the order they were added.
        Assert.Equal(new[] { "move", "inserted" }, log);
        host.Step(15);   // 0.75 s
        Assert.Equal(new[] { "move", "inserted", "joined", "callback" }, log);
        host.Step(15);   // 1 s
        Assert.Equal(new[] { "move", "inserted", "joined", "callback", "end", "sequence" }, log);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_parts_backwards_on_odd_loops()
    {
        using var host = new HeadlessHost();
        var t = new GameObject().Transform;
        int loops = 0;
        // One pass lasts 1 s. The second loop runs the whole timeline in reverse, so Y, the later
        // part, is undone before X.
        var seq = Tween.Sequence()
            .Append(t.TweenLocalMoveX(2f, 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenLocalMoveY(2f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo)
            .OnStepComplete(() => loops++);

        // 0.75 s: X is complete and Y halfway, which gives (2, 1, 0).
        host.Step(45);
        Near(new Vector3(2f, 1f, 0f), t.LocalPosition);
        host.Step(15);
        Near(new Vector3(2f, 2f, 0f), t.LocalPosition);
        host.Step(15);   // 1.25 s: back down the second part
        Near(new Vector3(2f, 1f, 0f), t.LocalPosition);
        host.Step(30);   // 1.75 s: back along the first part
        Near(new Vector3(1f, 0f, 0f), t.LocalPosition);
        host.Step(15);
        Near(Vector3.Zero, t.LocalPosition);
        // OnStepComplete counts each pass, the backward one included.
        Assert.Equal(2, loops);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void A_restarting_sequence_rewinds_its_parts_and_repeats_its_callbacks()
    {
        using var host = new HeadlessHost();
        var m = Material.Lit(Color.White);
        int starts = 0;
        // One pass is 0.5 s and the callback sits at its very start, so it fires once for each
        // loop begun. With -1 loops the sequence never ends by itself and has to be killed.
        var seq = Tween.Sequence()
            .AppendCallback(() => starts++)
            .Append(m.TweenColor(Color.Red, 0.25f).SetEase(Ease.Linear))
            .Append(m.TweenFade(0f, 0.25f).SetEase(Ease.Linear))
            .SetLoops(-1);
        host.Step(15);
        Assert.Equal(Color.Red, m.Color);
        host.Step(15 + 8);   // second loop, a third into the colour change again
        // The first pass faded alpha to 0. Restarting must put back the start values of later
        // parts too, or alpha would still be 0 here.
        Assert.Equal(1f, m.Color.A);
        // 38 frames are 0.633 s, so the second pass is 0.133 s into a change of 0.25 s, about 53
        // percent. Green falls from 1 to 0 and stands near 0.47.
        Assert.True(m.Color.G is > 0.4f and < 0.6f, $"green {m.Color.G}");
        Assert.Equal(2, starts);
        seq.Kill();
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Children_of_a_sequence_are_driven_only_by_it()
    {
        using var host = new HeadlessHost();
        float value = 0;
        var child = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        var seq = Tween.Sequence().Append(child);
        // Once appended, the child ignores its own Pause and Kill: after 0.5 s it is still
        // halfway. Pausing the sequence, in contrast, stops it.
        child.Pause();
        child.Kill();
        host.Step(30);
        Near(0.5f, value);
        seq.Pause();
        host.Step(30);
        Near(0.5f, value);
        Assert.False(child.IsPlaying());
        // A tween can belong to one sequence only.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(child));
    }

    [Fact]
    public void A_local_path_walks_the_points_at_speed_and_faces_ahead()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").Transform;
        // The parent is moved far off so that mixing up local and world space would miss by 100
        // units.
        parent.Position = new Vector3(100, 0, 0);
        var walker = new GameObject("walker", parent).Transform;
        int updates = 0;
        // The walk starts at the local origin, so its legs are 10 along Z and 10 along X: 20 units
        // at speed 10 take 2 s.
        var path = walker.TweenLocalPath(new[] { new Vector3(0, 0, 10), new Vector3(10, 0, 10) }, 10f)
            .SetLookAhead(0.01f).SetSpeedBased().SetEase(Ease.Linear).OnUpdate(() => updates++);

        host.Step(30);
        Near(new Vector3(0, 0, 5), walker.LocalPosition);
        Near(Vector3.UnitZ, walker.Forward);
        Assert.Equal(20f, path.PathLength, 3);
        Assert.Equal(2f, path.Duration, 3);

        // 90 frames in all are 1.5 s or 15 units: the whole first leg and half of the second.
        host.Step(60);
        Near(new Vector3(5, 0, 10), walker.LocalPosition);
        Near(Vector3.UnitX, walker.Forward);
        host.Step(30);
        Near(new Vector3(10, 0, 10), walker.LocalPosition);
        // No path lies ahead at the last point, so the walker has to keep its last direction.
        Near(Vector3.UnitX, walker.Forward);
        Assert.Equal(120, updates);
        Assert.False(path.IsActive());
    }

    [Fact]
    public void A_curved_path_passes_through_its_way_points()
    {
        using var host = new HeadlessHost();
        var t = new GameObject().Transform;
        var points = new[] { new Vector3(5, 0, 5), new Vector3(10, 0, 0) };
        float closest = float.MaxValue;
        // The position is seen only once per frame. At least 14.1 units in 60 frames is about a
        // quarter unit per frame, so the nearest sample may miss the way point by roughly an
        // eighth; hence the limit of 0.2.
        t.TweenLocalPath(points, 1f, PathType.CatmullRom).SetEase(Ease.Linear)
            .OnUpdate(() => closest = MathF.Min(closest, Vector3.Distance(t.LocalPosition, points[0])));
        host.Step(60);
        Near(points[1], t.LocalPosition);
        Assert.True(closest < 0.2f, $"closest {closest}");
    }

    [Fact]
    public void Jumps_punches_and_shakes_return_to_their_rest_values()
    {
        using var host = new HeadlessHost();
        var jumper = new GameObject("jumper").Transform;
        var punched = new GameObject("punched").Transform;
        var shaken = new GameObject("shaken").Transform;
        shaken.LocalPosition = new Vector3(1, 2, 3);
        var anchored = new Vector3(10, 10, 0);
        float highest = 0, biggest = 0, farthest = 0, punchedFarthest = 0;
        Tween.Punch(() => anchored, v => anchored = v, new Vector3(0, 5, 0), 0.5f)
            .OnUpdate(() => punchedFarthest = MathF.Max(punchedFarthest, anchored.Y - 10f));
        // Two hops of height 2 share the 4 units and the 1 s, so the first peaks at 0.25 s above x
        // = 1.
        jumper.TweenJump(new Vector3(4, 0, 0), 2f, 2, 1f).SetEase(Ease.Linear).OnUpdate(() => highest = MathF.Max(highest, jumper.Position.Y));
        punched.TweenPunchScale(new Vector3(0.5f), 1f).OnUpdate(() => biggest = MathF.Max(biggest, punched.LocalScale.X));
        shaken.TweenShakePosition(1f, 0.5f).OnUpdate(() => farthest = MathF.Max(farthest, Vector3.Distance(shaken.LocalPosition, new Vector3(1, 2, 3))));

        host.Step(15);   // a quarter: top of the first hop
        Near(new Vector3(1, 2, 0), jumper.Position, 0.05f);
        host.Step(45);
        Near(new Vector3(4, 0, 0), jumper.Position);
        Near(2f, highest, 0.05f);
        Assert.Equal(Vector3.One, punched.LocalScale);
        Assert.True(biggest > 1.2f, $"biggest {biggest}");
        // Exact equality on purpose: a shake or punch must give back the rest value itself, or
        // repeated effects would slowly shift the object.
        Assert.Equal(new Vector3(1, 2, 3), shaken.LocalPosition);
        // The upper limit sits just above 0.5 * √3 = 0.866, the length of an offset of 0.5 on all
        // three axes; the lower one proves that the object moved at all.
        Assert.True(farthest is > 0.1f and < 0.87f, $"farthest {farthest}");
        Assert.Equal(new Vector3(10, 10, 0), anchored);
        Assert.True(punchedFarthest > 2f, $"punched {punchedFarthest}");
    }

    [Fact]
    public void Rotations_go_the_short_way_or_by_whole_turns()
    {
        using var host = new HeadlessHost();
        var fast = new GameObject("fast").Transform;
        var spin = new GameObject("spin").Transform;
        fast.EulerAngles = new Vector3(0, 350, 0);
        // From 350 to 10 the short way is +20 degrees, so halfway lies at 0. Going the long way
        // would pass 180 instead.
        fast.TweenRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        // 360 degrees ends in the orientation it began with, so the turn has to be followed as an
        // angle; blending between the two orientations would show no motion.
        spin.TweenRotateBy(new Vector3(0, 0, 360), 1f).SetEase(Ease.Linear).SetLoops(-1);
        host.Step(30);
        // DeltaAngle is used because the halfway angle may read as just above 0 or just below 360.
        Near(0f, MathUtil.DeltaAngle(0f, fast.EulerAngles.Y), 0.01f);
        Near(180f, spin.LocalEulerAngles.Z, 0.01f);
        host.Step(45);
        Near(10f, fast.EulerAngles.Y, 0.01f);
        // 75 frames are 1.25 s, a quarter into the second turn.
        Near(90f, spin.LocalEulerAngles.Z, 0.01f);
    }
}
