using System.Diagnostics;

namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// Where the window's thread spends its frames: the issue of each (<see cref="RaylibRenderBackend.Present"/>) by
/// step, and showing it, summed until <see cref="Clear"/>. Set on the backend to measure (benchmarks); left null it
/// costs nothing. Under a software rasteriser a draw call's time is the driver's own vertex and triangle setup,
/// which it does on the calling thread before its rasteriser threads fill anything.
/// </summary>
public sealed class IssueTimes
{
    public int Frames;
    /// <summary>Stopwatch ticks: the whole issue, then its steps.</summary>
    public long Present, Upload, Baked, Instanced, Transparent, Ui, Show;
    public long BakedCalls, BakedTriangles, InstancedCalls;

    public static long Now => Stopwatch.GetTimestamp();

    public void Clear()
    {
        Frames = 0;
        Present = Upload = Baked = Instanced = Transparent = Ui = Show = 0;
        BakedCalls = BakedTriangles = InstancedCalls = 0;
    }

    /// <summary>Each figure per frame; the milliseconds of the baked draws per thousand of their triangles too.</summary>
    public string Describe()
    {
        if (Frames == 0) return "no frames";
        double f = Frames, ms = 1000.0 / Stopwatch.Frequency / f;
        double perThousand = BakedTriangles > 0 ? Baked * ms / (BakedTriangles / f / 1000) : 0;
        return $"issue {Present * ms:F2} ms: uploads {Upload * ms:F2}, baked draws {Baked * ms:F2} ({BakedCalls / f:F0} calls, " +
               $"{BakedTriangles / f:F0} triangles, {perThousand:F3} ms per 1000), instanced draws {Instanced * ms:F2} ({InstancedCalls / f:F0} calls), " +
               $"transparent {Transparent * ms:F2}, UI {Ui * ms:F2}; show {Show * ms:F2} ms";
    }
}
