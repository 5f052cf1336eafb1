using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.UI;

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
        Assert.InRange(bar.FillAmount, 0.55f, 0.7f);
        host.StepSeconds(0.3f);
        Assert.Equal(0.25f, bar.FillAmount, 4);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(new Vector2(40, -10), bar.RectTransform.AnchoredPosition);
        Assert.Equal("x50", label.Text);
        Assert.Contains("x25", seen);
        Assert.All(seen, s => Assert.Matches(@"^x\d+$", s));
    }
}
