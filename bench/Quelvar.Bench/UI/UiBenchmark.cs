/*
 * Builds one canvas up front, then drives it with a scripted pointer and changing fill values. The
 * local Step function is the whole frame: it advances the frame counter, feeds input, updates the
 * fills and slider, and steps the host, so everything it does depends on that counter alone and
 * repeats between runs. FrameMeter times Step, after an optional pass that lists the frames that
 * allocate.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Bench.UI;

/// <summary>
/// A HUD-sized screen canvas of about 200 widgets (images, labels, buttons, a masked scroll view with a layout
/// group, fills and a slider) laid out, hit-tested and drawn every frame while the pointer hovers, presses and drags
/// the scroll view. Steady-state frames must allocate nothing.
/// </summary>
public sealed class UiBenchmark : IFrameBenchmark
{
    public string Name => "UiFrame";

    public void Run(TextWriter output)
    {
        Log.WriteToConsole = false;
        using var host = new HeadlessHost(540, 960, buildFrames: true);
        var canvas = UiBuilder.ScreenCanvas("Hud", 0);
        var t = canvas.Transform;
        // Counted by hand beside each group, and only reported: 9 for the counters, 8 bars, 2
        // slider, 80 buttons, 120 in the rows and 3 more for the scroll view make 222. Keep it in
        // step when adding widgets.
        int widgets = 0;
        var images = new List<Image>();

        // Top bar: currency counters.
        for (int i = 0; i < 3; i++)
        {
            var panel = UiBuilder.Image(t, "Counter" + i, new Color(0, 0, 0, 0.5f), new Vector2(0, 1), new Vector2(300, 90), new Vector2(180 + i * 320, -70));
            panel.GameObject.AddComponent<Outline>();
            UiBuilder.Image(panel.Transform, "Icon", Color.White, new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(45, 0));
            UiBuilder.Label(panel.Transform, "Value", (1234 * (i + 1)).ToString(), 48, Color.White, new Vector2(0.5f), new Vector2(180, 80), new Vector2(30, 0));
            widgets += 3;
        }
        // Progress bars with fills.
        for (int i = 0; i < 4; i++)
        {
            var back = UiBuilder.Image(t, "Bar" + i, new Color(0.1f, 0.1f, 0.1f), new Vector2(0.5f, 1), new Vector2(800, 40), new Vector2(0, -200 - i * 60));
            var fill = UiBuilder.Image(back.Transform, "Fill", Color.Green, new Vector2(0.5f), new Vector2(790, 30), Vector2.Zero);
            fill.Type = ImageType.Filled;
            fill.FillMethod = i == 3 ? FillMethod.Radial360 : FillMethod.Horizontal;
            images.Add(fill);
            widgets += 2;
        }
        var sliderRoot = UiBuilder.Image(t, "Slider", Color.Gray, new Vector2(0.5f, 1), new Vector2(800, 30), new Vector2(0, -480));
        var sliderFill = UiBuilder.Image(sliderRoot.Transform, "Fill", Color.Yellow, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).RectTransform;
        var slider = sliderRoot.GameObject.AddComponent<Slider>();
        slider.FillRect = sliderFill;
        widgets += 2;

        // Buttons along the bottom and sides.
        for (int i = 0; i < 40; i++)
        {
            var anchor = i < 20 ? new Vector2(0, 0) : new Vector2(1, 0);
            // Each side holds 20 buttons in four columns and five rows, measured inwards from its
            // bottom corner. Button 27 is on the right in column 3, row 27 / 4 % 5 = 1, so it sits
            // at (-390, 160).
            var b = UiBuilder.Button(t, "Button" + i, "B" + i, new Color(0.2f, 0.6f, 0.9f), anchor, new Vector2(100, 80),
                new Vector2((i < 20 ? 1 : -1) * (60 + i % 4 * 110), 60 + i / 4 % 5 * 100), 30);
            // The empty listener gives a click something to invoke without changing the scene.
            b.OnClick.AddListener(() => { });
            widgets += 2;
        }

        // A scroll view of 40 rows, each an image with a label and a small icon.
        var viewport = UiBuilder.Image(t, "Scroll", new Color(0, 0, 0, 0.3f), new Vector2(0.5f), new Vector2(700, 700), new Vector2(0, -100));
        viewport.GameObject.AddComponent<Mask>();
        // The height given here is a starting value, as the fitter below sizes the content
        // vertically. Forty rows of 100, 39 gaps of 10 and 20 of padding come to 4,410, far more
        // than the 700 viewport, which leaves room to drag.
        var content = UiBuilder.Rect(viewport.Transform, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 40 * 110), Vector2.Zero);
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10;
        layout.ChildControlCrossSize = true;
        layout.Padding = new RectOffset(10, 10, 10, 10);
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        for (int i = 0; i < 40; i++)
        {
            var row = UiBuilder.Image(content.Transform, "Row" + i, new Color(1, 1, 1, 0.1f), new Vector2(0.5f), new Vector2(600, 100), Vector2.Zero);
            UiBuilder.Label(row.Transform, "Name", "Row number " + i, 36, Color.White, new Vector2(0.5f), new Vector2(400, 80), Vector2.Zero);
            UiBuilder.Image(row.Transform, "Icon", Color.White, new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(50, 0));
            widgets += 3;
        }
        widgets += 3;

        var centre = new Vector2(270, 530);
        int frame = 0;
        void Step()
        {
            frame++;
            // The pointer runs a 120-frame cycle: press at 0, drag for 39 frames by up to 156
            // pixels, release at 40, then circle over the screen. Drags reverse from one cycle to
            // the next, so the list does not just run to one end. At frame 150 the phase is 30 in
            // an odd cycle, which puts the pointer at y 530 + 120 = 650. The counter is already 1
            // on the first call, so the first press comes at frame 120.
            int phase = frame % 120;
            if (phase == 0) host.Input.PointerDown(centre);
            else if (phase < 40) host.Input.MovePointer(centre - new Vector2(0, phase * 4 * (frame / 120 % 2 == 0 ? 1 : -1)));
            else if (phase == 40) host.Input.PointerUp();
            else host.Input.MovePointer(new Vector2(270 + 200 * MathF.Cos(frame * 0.05f), 480 + 400 * MathF.Sin(frame * 0.05f)));
            // Rises from 0 to 299/300 and starts over, with the slider running the opposite way,
            // so the fills change on every frame.
            float f = (frame % 300) / 300f;
            foreach (var image in images) image.FillAmount = f;
            slider.NormalizedValue = 1 - f;
            host.Step();
        }

        if (Environment.GetEnvironmentVariable("QUELVAR_ALLOC_TRACE") == "1")
        {
            for (int i = 0; i < 600; i++)
            {
                // The counter is read again at the top of each pass, so what WriteLine allocates
                // for one frame is not charged to the next. It covers this thread only.
                long b = GC.GetAllocatedBytesForCurrentThread();
                Step();
                long a = GC.GetAllocatedBytesForCurrentThread() - b;
                if (a > 0) output.WriteLine($"frame {i}: {a} bytes");
            }
        }
        // The 600 measured frames hold five whole pointer cycles and two whole fill cycles, so no
        // phase is weighted more than another.
        var result = FrameMeter.Measure(Step, warmup: 240, frames: 600, name: "UiFrame");
        output.WriteLine($"widgets: {widgets}, UI commands per frame: {host.Runtime.LastFrame.Ui.Count}");
        output.WriteLine($"headless frame: {result}");
        // Tests the unrounded average: a single 24-byte allocation in 600 frames is 0.04 bytes per
        // frame, which prints as 0.0 above but still triggers the warning.
        if (result.BytesPerFrame > 0) output.WriteLine("WARNING: steady-state frames allocate.");
    }
}
