/*
 * Checks how ScrollRect turns normalized positions, drags and leftover velocity into the content's
 * anchored position. Build makes a viewport of 400 units over content of 1400, which leaves 1000
 * units to scroll: offset 0 shows the top and 1000 the bottom. Screen y grows downwards and canvas
 * y upwards, and one pixel is two units, so a drag up by 100 px raises the offset by 200.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 400x400 viewport with a 400x1400 content anchored to its top (pivot top).</summary>
    private static (ScrollRect scroll, RectTransform content) Build(MovementType movement)
    {
        var canvas = UiFixture.Canvas();
        // The content has no image of its own, so this one is what the pointer hits when a test
        // drags.
        var viewport = UiFixture.Image(canvas, "Viewport", new Vector2(400, 400));
        viewport.GameObject.AddComponent<Mask>();
        var content = UiFixture.Rect(viewport, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1400), Vector2.Zero);
        // With the pivot on the top edge, an anchored y of zero lines the content's top up with
        // the viewport's; the position is set again after the pivot so that it starts from there.
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        return (scroll, content);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1000f)]
    [InlineData(0.25f, 750f)]
    public void Normalized_position_maps_to_the_content_offset(float normalized, float offsetY)
    {
        using var host = new HeadlessHost();
        var (scroll, content) = Build(MovementType.Clamped);

        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4); // starts at the top
        scroll.VerticalNormalizedPosition = normalized;
        // The offset is (1 - normalized) * 1000, so 0.25 gives 750.
        Assert.Equal(offsetY, content.AnchoredPosition.Y, 2);
        Assert.Equal(normalized, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Clamped_content_stops_at_its_edges_and_elastic_content_springs_back()
    {
        using var host = new HeadlessHost();
        var (scroll, content) = Build(MovementType.Clamped);
        // A value beyond the range is brought back to 1, the top.
        scroll.VerticalNormalizedPosition = 2f;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        // Dragging down at the top moves nothing when clamped (200 px = 400 units).
        var centre = new Vector2(270, 480);
        host.Input.PointerDown(centre);
        host.Step();
        host.Input.MovePointer(centre + new Vector2(0, 100));
        host.Step();
        host.Input.MovePointer(centre + new Vector2(0, 200));
        host.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        host.Input.PointerUp(centre + new Vector2(0, 200));
        host.Step();

        // Dragging up scrolls by the drag in canvas units.
        host.Input.PointerDown(centre);
        host.Step();
        host.Input.MovePointer(centre - new Vector2(0, 50));
        host.Step();
        host.Input.MovePointer(centre - new Vector2(0, 100));
        host.Step();
        // All 100 px count, including the movement before the drag was recognised: 100 px * 2 =
        // 200 units.
        Assert.Equal(200f, content.AnchoredPosition.Y, 1);
        host.Input.PointerUp(centre - new Vector2(0, 100));
        host.Step();

        scroll.MovementType = MovementType.Elastic;
        // Clears any speed left by the drag, so the spring alone moves the content.
        scroll.StopMovement();
        // A negative offset pulls the content below the viewport's top edge, a place that clamped
        // movement would not allow.
        content.AnchoredPosition = new Vector2(0, -300); // pulled past the top
        host.StepSeconds(1.5f);
        Assert.Equal(0f, content.AnchoredPosition.Y, 0);
        // Velocity must be exactly zero, so the spring has to come to rest and not merely approach
        // it.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Inertia_keeps_moving_after_release_and_decays()
    {
        using var host = new HeadlessHost();
        var (scroll, content) = Build(MovementType.Clamped);
        var centre = new Vector2(270, 560);
        host.Input.PointerDown(centre);
        host.Step();
        // Six frames of 15 px each, or 30 units a frame, give a steady upward speed to carry on
        // with after the release.
        for (int i = 1; i <= 6; i++) { host.Input.MovePointer(centre - new Vector2(0, 15 * i)); host.Step(); }
        // Released at the last drag position, so the release itself adds no movement.
        host.Input.PointerUp(centre - new Vector2(0, 90));
        host.Step();
        float released = content.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 0);
        host.StepSeconds(0.5f);
        Assert.True(content.AnchoredPosition.Y > released);
        host.StepSeconds(5f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // The content must not drift back, and 1000 is the bottom edge where clamping would stop
        // it.
        Assert.InRange(content.AnchoredPosition.Y, released, 1000f);
    }
}
