using System.Diagnostics;
using Quelvar.Engine;

namespace Quelvar.Bench.Desktop;

/// <summary>Passes frames to another backend and keeps how long each of its draws took while recording.</summary>
internal sealed class TimedRenderBackend : IRenderBackend
{
    private readonly IRenderBackend _inner;
    private readonly Stopwatch _watch = new();
    private double[] _times = new double[1024];

    public TimedRenderBackend(IRenderBackend inner) => _inner = inner;

    public bool Recording { get; set; }
    public int Count { get; private set; }
    /// <summary>The frame as last handed over; valid until the next frame is built.</summary>
    public RenderFrame? LastFrame { get; private set; }

    public void Render(RenderFrame frame)
    {
        LastFrame = frame;
        _watch.Restart();
        _inner.Render(frame);
        _watch.Stop();
        if (!Recording) return;
        if (Count == _times.Length) Array.Resize(ref _times, Count * 2);
        _times[Count++] = _watch.Elapsed.TotalMilliseconds;
    }

    public void Reset() => Count = 0;

    /// <summary>Mean and 95th percentile of the last <paramref name="last"/> recorded draws.</summary>
    public (double Mean, double P95) Summary(int last)
    {
        int n = Math.Min(last, Count);
        if (n == 0) return (0, 0);
        var sorted = _times[(Count - n)..Count];
        Array.Sort(sorted);
        return (sorted.Average(), sorted[(int)(n * 0.95)]);
    }
}
