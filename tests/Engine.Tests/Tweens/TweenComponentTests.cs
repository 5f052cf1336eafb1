/*
 * Drives FeedbackPlayer, TweenAnimation and Spline components on live game objects and checks what
 * they do frame by frame. Each test opens a HeadlessHost before it creates any object, sets up the
 * components, and then calls host.Step, which moves a virtual clock on by a sixtieth of a second
 * per frame. Expected values therefore follow from frame counts, not from waiting. The spline
 * tests need no frames, because they read positions and lengths straight from the component.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Tweens;

/// <summary>
/// Classes that share an xunit collection do not run in parallel with each other, which matters
/// here because one test below measures allocated bytes.
/// </summary>
[Collection(AllocationCounts.Name)]
public class TweenComponentTests
{
    /// <summary>
    /// The comparison is strict, and NaN makes it false, so a NaN result fails the check instead of
    /// passing unnoticed.
    /// </summary>
    private static void Near(float expected, float actual, float eps = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) < eps, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    private sealed class Ragdoll : Component
    {
        public int Activations;
        /// <summary>
        /// The static constructor runs before the first Ragdoll is created, so the name "Activate"
        /// is registered by the time a MethodCall entry has a Ragdoll to call it on.
        /// </summary>
        static Ragdoll() => MethodRegistry.Register<Ragdoll>("Activate", r => r.Activations++);
    }

    [Fact]
    public void Feedback_entries_start_by_their_delays_in_list_order_and_last_the_total_duration()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("feedbacks");
        var player = go.AddComponent<FeedbackPlayer>();
        var ragdoll = new GameObject("body").AddComponent<Ragdoll>();
        var part = new GameObject("part").Transform;
        var hidden = new GameObject("hidden");
        var log = new List<string>();
        // Entries go in out of delay order (0.5, 0.1, 0.1, 0, 0.25), so the log shows that the
        // delay decides when an entry starts, not its place in the list.
        player.Entries.Add(new FeedbackEntry { Label = "late sound", InitialDelay = 0.5f, Action = FeedbackAction.Sound, Callback = () => log.Add("sound") });
        player.Entries.Add(new FeedbackEntry { Label = "sparks", InitialDelay = 0.1f, Duration = 0.2f, Action = FeedbackAction.Particles, Callback = () => log.Add("sparks") });
        player.Entries.Add(new FeedbackEntry { Label = "hide", InitialDelay = 0.1f, Action = FeedbackAction.SetActive, Object = hidden, Active = false });
        player.Entries.Add(new FeedbackEntry { Label = "ragdoll", Action = FeedbackAction.MethodCall, MethodTarget = ragdoll, Method = "Activate" });
        player.Entries.Add(new FeedbackEntry { Label = "grow", InitialDelay = 0.25f, Duration = 1f, Action = FeedbackAction.Scale, Target = part, ScaleFrom = Vector3.Zero, ScaleTo = new Vector3(2) });
        // The total is the latest delay plus duration: "grow" ends at 0.25 + 1 = 1.25, after "late
        // sound" at 0.5 and "sparks" at 0.3.
        Assert.Equal(1.25f, player.TotalDuration);

        bool completed = false;
        player.Completed += () => completed = true;
        player.Play();
        // The ragdoll entry has no delay, so a single frame is enough to fire it.
        host.Step(1);
        Assert.Equal(1, ragdoll.Activations);
        host.Step(6);    // 0.117 s
        Assert.Equal(new[] { "sparks" }, log);
        Assert.False(hidden.ActiveSelf);
        host.Step(30);   // 0.62 s
        Assert.Equal(new[] { "sparks", "sound" }, log);
        // "grow" began at 0.25 s and lasts 1 s, so at about 0.62 s it is a little over a third of
        // the way and must lie strictly between its two scales.
        Assert.True(part.LocalScale.X is > 0f and < 2f);
        Assert.True(player.IsPlaying);
        host.Step(40);   // 1.28 s
        Assert.Equal(new Vector3(2), part.LocalScale);
        Assert.False(player.IsPlaying);
        Assert.True(completed);
    }

    [Fact]
    public void Stopping_feedbacks_cancels_pending_entries_and_reset_restores_scales()
    {
        using var host = new HeadlessHost();
        var player = new GameObject().AddComponent<FeedbackPlayer>();
        var target = new GameObject("target").Transform;
        int sounds = 0;
        player.Entries.Add(new FeedbackEntry { Action = FeedbackAction.ScalePunch, Target = target, Duration = 1f, Punch = new Vector3(1) });
        player.Entries.Add(new FeedbackEntry { Action = FeedbackAction.Sound, InitialDelay = 0.5f, Callback = () => sounds++ });
        player.Play();
        // Ten frames are 0.17 s: the punch is under way and the sound, due at 0.5 s, is still
        // pending.
        host.Step(10);
        Assert.NotEqual(Vector3.One, target.LocalScale);
        player.ResetFeedbacks();
        // Another second carries the clock well past 0.5 s, so a sound that had survived the reset
        // would have been counted by now.
        host.Step(60);
        Assert.Equal(0, sounds);
        Assert.Equal(Vector3.One, target.LocalScale);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_player_handed_a_spent_players_sequence_runs_on_the_same_frames_makes_nothing_and_the_first_no_longer_controls_it()
    {
        using var host = new HeadlessHost();
        // The callbacks capture this variable, so each log entry records the frame it fired on and
        // two logs are equal only if their timing matches too.
        int frame = 0;
        // Built from a template, as the game's are: the entries are there when the player wakes.
        FeedbackPlayer Player(List<string> log) => new Template("feedbacks", () => Build(log).GameObject).Instantiate(null, null, null, false).GetComponent<FeedbackPlayer>()!;
        FeedbackPlayer Build(List<string> log)
        {
            var player = new GameObject().AddComponent<FeedbackPlayer>();
            player.Entries.Add(new FeedbackEntry { InitialDelay = 0.5f, Duration = 0.25f, Action = FeedbackAction.Sound, Callback = () => log.Add($"late {frame}") });
            player.Entries.Add(new FeedbackEntry { Action = FeedbackAction.Particles, Callback = () => log.Add($"burst {frame}") });
            player.Entries.Add(new FeedbackEntry { InitialDelay = 0.1f, Action = FeedbackAction.Sound, Callback = () => log.Add($"early {frame}") });
            player.Completed += () => log.Add($"done {frame}");
            return player;
        }
        // Only the Play call lies between the two byte counts; the strings the callbacks build
        // while stepping are left out. The counter advances after Step, so events of the first
        // step are logged as frame 0. Sixty frames cover the 0.75 s the entries need.
        List<string> Play(FeedbackPlayer player, List<string> log, out long bytes)
        {
            frame = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            player.Play();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            for (; frame < 60; frame++) host.Step();
            return log;
        }
        List<string> firstLog = new(), secondLog = new();
        var first = Player(firstLog);
        var second = Player(secondLog);
        // The returned list is firstLog itself, not a copy, so it must be compared with the second
        // run before the logs are cleared.
        var fresh = Play(first, firstLog, out _);
        Assert.Equal(4, fresh.Count);
        // The first player has to be finished here, since only a spent sequence is handed on to
        // the second.
        Assert.False(first.IsPlaying);

        var reused = Play(second, secondLog, out long bytes);
        Assert.Equal(fresh, reused);
        Assert.Equal(0, bytes);                                     // its first play, on the first player's sequence
        firstLog.Clear();
        secondLog.Clear();

        second.Play();
        host.Step();
        first.Stop();                                               // its sequence now plays for the second player
        Assert.False(first.IsPlaying);
        Assert.True(second.IsPlaying);
        // 51 frames in all are 0.85 s, past the end at 0.75 s, so three entries and the completion
        // are logged despite the first player's Stop.
        host.Step(50);
        Assert.Equal(4, secondLog.Count);
        Assert.Empty(firstLog);
    }

    [Fact]
    public void A_tween_animation_autoplays_and_pauses_resumes_and_restarts()
    {
        using var host = new HeadlessHost();
        var go = new GameObject();
        var anim = go.AddComponent<TweenAnimation>();
        anim.Type = TweenAnimationType.LocalMove;
        anim.EndValue = new Vector3(0, 0, 2);
        anim.IsRelative = true;
        anim.Duration = 1f;
        anim.Ease = Ease.Linear;
        // Set before the first frame, so the relative move starts from here: (1, 0, 0) plus (0, 0,
        // 2) ends at (1, 0, 2).
        go.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Thirty of the 31 frames move the object: half of the 1 s duration gives z = 1.
        host.Step(31);   // the first frame runs Start
        Near(new Vector3(1, 0, 1), go.Transform.LocalPosition);
        anim.Pause();
        host.Step(30);
        Near(new Vector3(1, 0, 1), go.Transform.LocalPosition);
        anim.Play();
        // Only 30 frames of motion remain after the pause, so 40 reach the end and the animation
        // stops by itself.
        host.Step(40);
        Near(new Vector3(1, 0, 2), go.Transform.LocalPosition);
        Assert.False(anim.IsPlaying);

        // Restart works on a finished animation and puts the start position back at once, before
        // another frame runs. The 15 frames that follow all count: a quarter of 2 is 0.5.
        anim.Restart();
        Near(new Vector3(1, 0, 0), go.Transform.LocalPosition);
        host.Step(15);
        Near(new Vector3(1, 0, 0.5f), go.Transform.LocalPosition);
        EngineObject.Destroy(go);
        host.Step();
        Assert.Null(anim.Tween);
    }

    [Fact]
    public void A_tween_animation_can_spin_for_ever_and_fade_its_material()
    {
        using var host = new HeadlessHost();
        var barrel = new GameObject("barrel");
        var spin = barrel.AddComponent<TweenAnimation>();
        spin.Type = TweenAnimationType.LocalRotate;
        spin.EndValue = new Vector3(0, 0, 360);
        spin.IsRelative = true;
        spin.Loops = -1;
        spin.Ease = Ease.Linear;
        spin.Duration = 1f;
        spin.AutoPlay = false;
        var sign = GameObject.CreatePrimitive(PrimitiveType.Cube, Color.White);
        var fade = sign.AddComponent<TweenAnimation>();
        fade.Type = TweenAnimationType.Fade;
        fade.EndAlpha = 0f;
        fade.Ease = Ease.Linear;

        // With AutoPlay off, these frames must leave the barrel untouched.
        host.Step(10);
        Assert.Equal(0f, barrel.Transform.LocalEulerAngles.Z);
        spin.Play();
        // 75 frames are 1.25 turns, or 450 degrees, which reads back as 90.
        host.Step(75);
        Near(90f, barrel.Transform.LocalEulerAngles.Z, 0.05f);
        Assert.True(spin.IsPlaying);
        // The fade was never started by hand; it plays by itself and has finished within the 85
        // frames.
        Assert.Equal(0f, sign.GetComponent<MeshRenderer>()!.Material!.Color.A);
    }

    [Fact]
    public void A_spline_is_evaluated_by_distance_along_it()
    {
        using var host = new HeadlessHost();
        var go = new GameObject();
        go.Transform.Position = new Vector3(0, 5, 0);
        var spline = go.AddComponent<Spline>();
        spline.Interpolation = SplineInterpolation.Linear;
        spline.SetPoints(new[] { Vector3.Zero, new Vector3(0, 0, 10), new Vector3(10, 0, 10) });

        Assert.Equal(20f, spline.Length, 3);
        // Points are given in local space and positions come back in world space, hence y = 5 from
        // the object. Distance 4 is on the first leg, 15 is 5 units into the second, and 99 is
        // clamped to the end.
        Near(new Vector3(0, 5, 4), spline.EvaluatePosition(4f));
        Near(new Vector3(5, 5, 10), spline.EvaluatePosition(15f));
        Near(new Vector3(10, 5, 10), spline.EvaluatePosition(99f));
        Near(Vector3.UnitZ, spline.EvaluateTangent(4f));
        Near(Vector3.UnitX, spline.EvaluateTangent(15f));

        // Moving a point rebuilds the table; a copy is independent of its source.
        spline.SetPointWorld(2, new Vector3(0, 5, 30));
        // World (0, 5, 30) is local (0, 0, 30), so the legs now measure 10 + 20.
        Assert.Equal(30f, spline.Length, 3);
        var copy = new GameObject().AddComponent<Spline>();
        copy.CopyFrom(spline);
        spline.SetPoint(2, new Vector3(0, 0, 20));
        Assert.Equal(30f, copy.Length, 3);
        // The copy sits at the origin, so y is 0: CopyFrom takes the local points, not the
        // source's position.
        Near(new Vector3(0, 0, 25), copy.EvaluatePosition(25f));
    }

    [Fact]
    public void A_curved_spline_passes_its_points_and_spaces_distance_evenly()
    {
        using var host = new HeadlessHost();
        var spline = new GameObject().AddComponent<Spline>();
        spline.SetPoints(new[] { Vector3.Zero, new Vector3(5, 0, 5), new Vector3(10, 0, 0) });
        float length = spline.Length;
        // The two straight chords add up to 2 * sqrt(50), about 14.14, and a curve through the
        // same points has to be longer.
        Assert.True(length > 2 * MathF.Sqrt(50f), $"length {length}");
        // The points are symmetric about x = 5, so half the length falls on the middle point,
        // where the curve runs level along X.
        Near(new Vector3(5, 0, 5), spline.EvaluatePosition(length / 2), 0.05f);
        Near(Vector3.UnitX, spline.EvaluateTangent(length / 2), 0.02f);
        // Distance is arc length: a small step along it moves the point by that much everywhere.
        foreach (float d in new[] { 0.5f, length * 0.3f, length * 0.5f, length * 0.9f })
            Near(0.05f, Vector3.Distance(spline.EvaluatePosition(d), spline.EvaluatePosition(d + 0.05f)), 0.003f);
    }
}
