using System.Diagnostics;

namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// With QUELVAR_RESOURCE_REPORT=SECONDS, prints one "resources" line that often on the window's thread: the frames
/// since the last line (mean and slowest, and how many took over 33 ms), the GPU copies the renderer holds, the
/// managed heap and the process's resident memory. A long session read line by line shows whether anything grows.
/// </summary>
internal sealed class ResourceReport
{
    private readonly RaylibRenderBackend _renderer;
    private readonly long _interval;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _lastFrame, _lastLine;
    private int _frames, _slow;
    private double _sumMs, _maxMs;

    private ResourceReport(RaylibRenderBackend renderer, double seconds)
    {
        _renderer = renderer;
        _interval = (long)(seconds * Stopwatch.Frequency);
    }

    public static ResourceReport? FromEnvironment(RaylibRenderBackend renderer)
    {
        var value = Environment.GetEnvironmentVariable("QUELVAR_RESOURCE_REPORT");
        if (string.IsNullOrEmpty(value) || !double.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out double seconds) || seconds <= 0)
            return null;
        return new ResourceReport(renderer, seconds);
    }

    /// <summary>Called once a frame, after it is shown.</summary>
    public void Frame()
    {
        long now = _clock.ElapsedTicks;
        if (_lastFrame != 0)
        {
            double ms = (now - _lastFrame) * 1000.0 / Stopwatch.Frequency;
            _frames++;
            _sumMs += ms;
            if (ms > _maxMs) _maxMs = ms;
            if (ms > 33.4) _slow++;
        }
        _lastFrame = now;
        if (now - _lastLine < _interval) return;
        _lastLine = now;
        var gpu = _renderer.Resources;
        using var self = Process.GetCurrentProcess();
        Console.WriteLine(
            $"resources t={_clock.Elapsed.TotalSeconds:F0}s frames={_frames} mean_ms={(_frames > 0 ? _sumMs / _frames : 0):F2} max_ms={_maxMs:F1} slow={_slow} " +
            $"meshes={gpu.MeshCount} mesh_gpu={gpu.MeshesOnGpu} textures={gpu.TextureCount} texture_gpu={gpu.TexturesOnGpu} " +
            $"managed_mb={GC.GetTotalMemory(false) / 1048576.0:F1} heap_mb={GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:F1} " +
            $"gen2={GC.CollectionCount(2)} rss_mb={self.WorkingSet64 / 1048576.0:F1}");
        Console.Out.Flush();
        _frames = _slow = 0;
        _sumMs = _maxMs = 0;
    }
}
