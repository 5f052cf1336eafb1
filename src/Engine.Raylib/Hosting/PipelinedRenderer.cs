namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// The engine's renderer when it runs on its own thread: each frame is captured into one of two prepared frames,
/// the one the window's thread is not drawing, and left as <see cref="Ready"/> for the window's thread to present
/// while the engine builds the next.
/// </summary>
public sealed class PipelinedRenderer : IRenderBackend
{
    private RaylibRenderBackend? _backend;
    private readonly PreparedFrame[] _frames = { new(), new() };
    private int _next;

    public PipelinedRenderer(RaylibRenderBackend backend) => _backend = backend;

    /// <summary>One whose backend comes later (<see cref="Attach"/>), for an engine built before its window opens.</summary>
    public PipelinedRenderer() { }

    /// <summary>Gives the backend; before the first frame is rendered.</summary>
    public void Attach(RaylibRenderBackend backend) => _backend = backend;

    /// <summary>The last captured frame; null before the first.</summary>
    public PreparedFrame? Ready { get; private set; }

    /// <summary>
    /// One frame of the desktop's rhythm, on the window's thread: <paramref name="game"/> starts <paramref name="tick"/>,
    /// which renders the next frame into the prepared frame not in use, while this thread presents the ready one.
    /// </summary>
    public void PresentWhile(GameThread game, Action tick)
    {
        var backend = _backend ?? throw new InvalidOperationException("A frame was presented before the window's renderer was attached.");
        game.Begin(tick);
        try { backend.Present(Ready); }
        finally { game.End(); }
    }

    public void Render(RenderFrame frame)
    {
        var into = _frames[_next];
        (_backend ?? throw new InvalidOperationException("A frame was rendered before the window's renderer was attached.")).Capture(frame, into);
        Ready = into;
        _next ^= 1;
    }
}

/// <summary>Hands the input the window's thread read to the engine's thread, copied at the start of each frame.</summary>
public sealed class HandedOverInput : IInputSource
{
    /// <summary>Filled by the window's thread while the engine's thread is idle.</summary>
    public InputSnapshot Latest { get; } = new();

    public void Poll(InputSnapshot snapshot) => Latest.CopyTo(snapshot);
}
