/*
 * Runs UI tweens on a headless host and checks the widgets both part-way and after the end. Each
 * test builds a canvas and widgets through UiFixture, starts its tweens, then moves time on with
 * StepSeconds. Part-way values are checked on tweens with linear easing, so they follow from the
 * elapsed time. The second test also reads the thread's allocation counter around a step, so it
 * depends on nothing else disturbing that count.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.UI;

[Collection(AllocationCounts.Name)]
public class UiTweenTests
{
    [Fact]
    public void Widget_tweens_reach_their_targets_and_counters_pass_through_whole_numbers()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var bar = UiFixture.Image(canvas, "Bar", new Vector2(100, 20));
        bar.Type = ImageType.Filled;
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        var label = UiFixture.Rect(canvas, "Label", new Vector2(0.5f), new Vector2(0.5f), new Vector2(300, 80), Vector2.Zero)
            .GameObject.AddComponent<TextLabel>();

        bar.TweenFillAmount(0.25f, 0.5f).SetEase(Ease.Linear);
        group.TweenFade(0f, 0.5f);
        bar.RectTransform.TweenAnchorPos(new Vector2(40, -10), 0.5f);
        var seen = new HashSet<string>();
        label.TweenCounter(0, 50, 0.5f, "x{0}").SetEase(Ease.Linear).OnUpdate(() => seen.Add(label.Text));

        host.StepSeconds(0.25f);
        // A quarter second is half the tween: from a full bar, 1 - 0.75 x 0.5 = 0.625, with room
        // for a frame either way.
        Assert.InRange(bar.FillAmount, 0.55f, 0.7f);
        // 0.25 + 0.3 = 0.55 s, just past the 0.5 s duration, so end values must be exact.
        host.StepSeconds(0.3f);
        Assert.Equal(0.25f, bar.FillAmount, 4);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(new Vector2(40, -10), bar.RectTransform.AnchoredPosition);
        Assert.Equal("x50", label.Text);
        Assert.Contains("x25", seen);
        Assert.All(seen, s => Assert.Matches(@"^x\d+$", s));
    }

    [Fact]
    public void A_plain_counter_and_typed_text_write_the_label_without_strings()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        TextLabel Label(string name) => UiFixture.Rect(canvas, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(300, 80), Vector2.Zero)
            .GameObject.AddComponent<TextLabel>();
        var counter = Label("Counter");
        var typed = Label("Typed");
        counter.TweenCounter(1000, 3000, 1f).SetEase(Ease.Linear);
        typed.TweenText("COINS COLLECTED", 1f).SetEase(Ease.Linear);
        host.StepSeconds(0.2f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepSeconds(0.3f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Half of the one second has passed: 1000 + 2000 x 0.5 = 2000. The typed text has 15
        // characters, so about 7 show.
        Assert.InRange(int.Parse(counter.Text), 1900, 2100);
        // The label's text is the expected prefix here, so whatever has been typed must be an
        // unbroken start of the full text.
        Assert.StartsWith(typed.Text, "COINS COLLECTED");
        Assert.InRange(typed.Text.Length, 6, 9);
        host.StepSeconds(0.6f);
        Assert.Equal(("3000", "COINS COLLECTED"), (counter.Text, typed.Text));
    }
}
