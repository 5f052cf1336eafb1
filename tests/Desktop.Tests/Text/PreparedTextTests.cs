/*
 * Checks that FrameCapture copies the characters of UI text into the prepared frame, by reusing
 * the caller's buffer and the draw list after the capture.
 */
using Quelvar.Engine;
using Quelvar.Engine.RaylibHost;

namespace Quelvar.Desktop.Tests.Text;

public class PreparedTextTests
{
    [Fact]
    public void A_prepared_frame_keeps_its_text_while_the_engine_builds_the_next_one()
    {
        var capture = new FrameCapture(generation: 1);
        var frame = new RenderFrame();
        var prepared = new PreparedFrame();
        // A char array, unlike a string, can be overwritten in place after it was handed over.
        var counter = new[] { '4', '2' };
        frame.Ui.Text(new Rect(0, 0, 50, 20), "Coins", 16, Color.White);
        frame.Ui.Text(new Rect(0, 20, 50, 20), counter, 16, Color.White);
        capture.Capture(frame, prepared);

        // The next frame: the label's buffer and the engine's draw list are both reused.
        counter[0] = '9';
        frame.Ui.Clear();
        frame.Ui.Text(new Rect(0, 0, 50, 20), "999999", 16, Color.White);

        Assert.Equal(new[] { "Coins", "42" }, prepared.Ui.Select(c => new string(prepared.UiText.Of(c.Command))));
    }
}
