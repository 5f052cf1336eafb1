/*
 * Follows a frame through the hand-overs between the window side and the engine side: work passed
 * to the engine thread, input passed in, and drawing data passed out. Each test changes the source
 * after the hand-over, or hands over twice, to show what is copied, queued or kept. No window or
 * graphics device is set up here; the uploads are read straight from the capture's queues.
 */
using System.Numerics;
using Quelvar.Engine;
using Quelvar.Engine.RaylibHost;

namespace Quelvar.Desktop.Tests.Hosting;

public class PipelineTests
{
    [Fact]
    public void The_engine_thread_runs_work_one_piece_at_a_time_and_hands_back_its_failures()
    {
        using var game = new GameThread();
        int caller = Environment.CurrentManagedThreadId, ran = 0;
        game.Run(() => ran = Environment.CurrentManagedThreadId);
        // Managed thread ids are never 0, so a non-zero value shows that the delegate had run by
        // the time Run returned.
        Assert.NotEqual(0, ran);
        Assert.NotEqual(caller, ran);

        // Work keeps running on the same thread: the engine's synchronisation context and its objects stay there.
        int again = 0;
        game.Begin(() => again = Environment.CurrentManagedThreadId);
        // A Begin stays outstanding until its End, even if its work has already finished, so a
        // second one is refused.
        Assert.Throws<InvalidOperationException>(() => game.Begin(() => { }));
        game.End();
        Assert.Equal(ran, again);

        var failure = Assert.Throws<FormatException>(() => game.Run(() => throw new FormatException("bad frame")));
        Assert.Equal("bad frame", failure.Message);
        // The thread must survive the failure above: again still holds a thread id here, so
        // reading 0 shows that new work ran.
        game.Run(() => again = 0);
        Assert.Equal(0, again);
    }

    [Fact]
    public void Input_read_by_the_window_reaches_the_engine_as_a_copy()
    {
        var input = new HandedOverInput();
        input.Latest.PointerPosition = new Vector2(10, 20);
        input.Latest.Buttons[0] = true;
        input.Latest.KeysDown.Add(Key.Space);
        input.Latest.ScreenWidth = 800;
        var engineSide = new InputSnapshot();
        input.Poll(engineSide);
        // The window's next read must not change what the engine is working with.
        input.Latest.KeysDown.Clear();
        // Both collections are changed in place, which would show on the engine side if Poll had
        // shared them.
        input.Latest.Buttons[0] = false;
        Assert.Equal((new Vector2(10, 20), true, 800), (engineSide.PointerPosition, engineSide.Buttons[0], engineSide.ScreenWidth));
        Assert.Contains(Key.Space, engineSide.KeysDown);
    }

    [Fact]
    public void Changed_meshes_and_textures_are_queued_once_and_kept_until_drawn()
    {
        var capture = new FrameCapture(generation: 77);
        var mesh = new Mesh("Quad", new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One }, new Vector3[4], new[] { 0, 1, 2, 2, 1, 3 });
        var texture = new Texture2D(2, 2);
        var material = Material.Lit(Color.Red);
        material.MainTexture = texture;
        var frame = new RenderFrame { HasCamera = true };
        frame.Opaque.Add(new DrawItem { Mesh = mesh, Material = material, World = Matrix4x4.Identity, Tint = Color.White });
        var a = new PreparedFrame();
        var b = new PreparedFrame();

        capture.Capture(frame, a);
        // The second capture targets another prepared frame but must find the mesh and texture
        // already queued.
        capture.Capture(frame, b);
        Assert.Single(capture.MeshUploads);
        Assert.Single(capture.TextureUploads);

        // Changed again before anything was drawn: both versions wait, in order.
        texture.SetPixel(0, 0, Color.Blue);
        texture.Apply();
        capture.Capture(frame, a);
        Assert.Equal(2, capture.TextureUploads.Count);
        Assert.True(capture.TextureUploads.TryDequeue(out _));
        Assert.True(capture.TextureUploads.TryDequeue(out var latest));
        Assert.Equal(255, latest.Pixels![2]);

        // The prepared frame holds copies: later engine changes do not reach a frame already captured.
        texture.SetPixel(0, 0, Color.Green);
        // Index 2 is the blue byte of the first pixel; it would change here if the upload shared
        // the texture's pixels.
        Assert.Equal(255, latest.Pixels![2]);
        Assert.Equal(new Vector4(1, 0, 0, 1), a.Main.Opaque.Instances[0].Color);
        material.Color = Color.White;
        Assert.Equal(new Vector4(1, 0, 0, 1), a.Main.Opaque.Instances[0].Color);
    }
}
