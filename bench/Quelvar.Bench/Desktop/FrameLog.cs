using System.Globalization;
using System.Runtime;
using System.Text;

namespace Quelvar.Bench.Desktop;

/// <summary>
/// One line per timed frame, written where QUELVAR_BENCH_FRAME_LOG points: the frame's times and what happened in it
/// (collections, methods compiled, time the JIT spent, uploads), so the slow frames can be told from the steady ones
/// and matched to a cause. A pipelined frame also has its window thread's three stretches (showing the frame before,
/// which waits for the rasteriser to finish it; issuing this one; waiting for the engine), when the engine's frame
/// started, and the rasteriser threads' CPU in each stretch (Linux). Off (and free) without the variable.
/// </summary>
internal sealed class FrameLog
{
    private readonly StringBuilder _lines = new();
    private readonly string? _path = Environment.GetEnvironmentVariable("QUELVAR_BENCH_FRAME_LOG");
    private int _gen0, _gen1, _gen2;
    private long _methods;
    private TimeSpan _jit;
    private const string Header = "side round frame whole_ms draw_ms sim_ms gen0 gen1 gen2 jit_methods jit_ms uploads show_ms issue_ms wait_ms sim_start_ms raster_show raster_issue raster_wait";

    public FrameLog()
    {
        if (_path != null) _lines.AppendLine(Header);
    }

    /// <summary>Forgets the lines so far, keeping the header.</summary>
    public void Clear()
    {
        if (_path == null) return;
        _lines.Clear();
        _lines.AppendLine(Header);
    }

    /// <summary>Takes the counters' present values, so the next frame's line counts from here.</summary>
    public void Mark()
    {
        if (_path == null) return;
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
        _gen2 = GC.CollectionCount(2);
        _methods = JitInfo.GetCompiledMethodCount();
        _jit = JitInfo.GetCompilationTime();
    }

    public void Frame(string side, int round, int frame, double whole, double draw, double sim, long uploads,
        double show = 0, double issue = 0, double wait = 0, double simStart = 0)
    {
        if (_path == null) return;
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long methods = JitInfo.GetCompiledMethodCount();
        var jit = JitInfo.GetCompilationTime();
        _lines.Append(CultureInfo.InvariantCulture,
            $"{side} {round} {frame} {whole:F3} {draw:F3} {sim:F3} {g0 - _gen0} {g1 - _gen1} {g2 - _gen2} {methods - _methods} {(jit - _jit).TotalMilliseconds:F3} {uploads} {show:F3} {issue:F3} {wait:F3} {simStart:F3} {_raster[1] - _raster[0]:F3} {_raster[2] - _raster[1]:F3} {_raster[3] - _raster[2]:F3}\n");
        (_gen0, _gen1, _gen2, _methods, _jit) = (g0, g1, g2, methods, jit);
        Array.Clear(_raster);
    }

    private readonly double[] _raster = new double[4];
    private string[]? _rasterFiles;

    /// <summary>
    /// Notes the rasteriser threads' CPU so far at one of a frame's four moments: its start, shown, issued, the engine
    /// waited for.
    /// </summary>
    public void Raster(int moment)
    {
        if (_path == null) return;
        try
        {
            _rasterFiles ??= Directory.GetDirectories("/proc/self/task")
                .Where(d => File.ReadAllText(Path.Combine(d, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal))
                .Select(d => Path.Combine(d, "schedstat")).ToArray();
            double ms = 0;
            foreach (var f in _rasterFiles)
                ms += double.Parse(File.ReadAllText(f).Split(' ')[0], CultureInfo.InvariantCulture) / 1e6;
            _raster[moment] = ms;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { _rasterFiles = Array.Empty<string>(); }
    }

    /// <summary>Milliseconds on the frame's clock, read from the engine's thread; 0 when off.</summary>
    public double SinceFrameStart(System.Diagnostics.Stopwatch? frameWatch) =>
        _path == null || frameWatch == null ? 0 : frameWatch.Elapsed.TotalMilliseconds;

    public void Write()
    {
        if (_path != null) File.WriteAllText(_path, _lines.ToString());
    }
}
