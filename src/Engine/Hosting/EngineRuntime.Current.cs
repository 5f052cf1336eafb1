namespace Quelvar.Engine;

public sealed partial class EngineRuntime
{
    // The runtime whose frame is running on this thread: during a frame it is the answer, whatever flow the code runs in.
    [ThreadStatic] private static EngineRuntime? _inFrame;
    // The runtime last made current on this thread, for code outside frames.
    [ThreadStatic] private static EngineRuntime? _threadCurrent;
    // The runtime of this async flow: follows awaits and the threads they resume on (a test's continuation may
    // resume on another worker thread than the one that built its runtime).
    private static readonly AsyncLocal<EngineRuntime?> FlowCurrent = new();

    public static EngineRuntime Current => Find() ?? throw new InvalidOperationException("No engine runtime is current on this thread.");
    public static bool HasCurrent => Find() != null;
    /// <summary>The current runtime of this thread, or null.</summary>
    public static EngineRuntime? CurrentOrNull => Find();

    public bool IsDisposed { get; private set; }

    /// <summary>Makes this runtime the current one of the calling thread and async flow.</summary>
    public void MakeCurrent()
    {
        if (!ReferenceEquals(FlowCurrent.Value, this)) FlowCurrent.Value = this;
        _threadCurrent = this;
    }

    private static EngineRuntime? Find()
    {
        var frame = _inFrame;
        if (frame != null) return frame;
        var flow = FlowCurrent.Value;
        if (flow != null && !flow.IsDisposed) return flow;
        var thread = _threadCurrent;
        return thread != null && !thread.IsDisposed ? thread : null;
    }

    private EngineRuntime? EnterFrame()
    {
        var outer = _inFrame;
        _inFrame = this;
        MakeCurrent();
        return outer;
    }

    private static void LeaveFrame(EngineRuntime? outer) => _inFrame = outer;

    private void ForgetIfCurrent()
    {
        if (ReferenceEquals(FlowCurrent.Value, this)) FlowCurrent.Value = null;
        if (ReferenceEquals(_threadCurrent, this)) _threadCurrent = null;
        if (ReferenceEquals(_inFrame, this)) _inFrame = null;
    }
}
