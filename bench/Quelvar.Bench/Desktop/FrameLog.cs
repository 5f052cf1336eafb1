using System.Globalization;
using System.Runtime;
using System.Text;

namespace Quelvar.Bench.Desktop;

/// <summary>
/// One line per timed frame, written where QUELVAR_BENCH_FRAME_LOG points: the frame's times and what happened in it
/// (collections, methods compiled, time the JIT spent, uploads), so the slow frames can be told from the steady ones
/// and matched to a cause. Off (and free) without the variable.
/// </summary>
internal sealed class FrameLog
{
    private readonly StringBuilder _lines = new();
    private readonly string? _path = Environment.GetEnvironmentVariable("QUELVAR_BENCH_FRAME_LOG");
    private int _gen0, _gen1, _gen2;
    private long _methods;
    private TimeSpan _jit;
    private const string Header = "side round frame whole_ms draw_ms sim_ms gen0 gen1 gen2 jit_methods jit_ms uploads";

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

    public void Frame(string side, int round, int frame, double whole, double draw, double sim, long uploads)
    {
        if (_path == null) return;
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long methods = JitInfo.GetCompiledMethodCount();
        var jit = JitInfo.GetCompilationTime();
        _lines.Append(CultureInfo.InvariantCulture,
            $"{side} {round} {frame} {whole:F3} {draw:F3} {sim:F3} {g0 - _gen0} {g1 - _gen1} {g2 - _gen2} {methods - _methods} {(jit - _jit).TotalMilliseconds:F3} {uploads}\n");
        (_gen0, _gen1, _gen2, _methods, _jit) = (g0, g1, g2, methods, jit);
    }

    public void Write()
    {
        if (_path != null) File.WriteAllText(_path, _lines.ToString());
    }
}
