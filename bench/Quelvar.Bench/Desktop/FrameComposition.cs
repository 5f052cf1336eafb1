using System.Diagnostics;
using Quelvar.Engine;
using Quelvar.Engine.RaylibHost;

namespace Quelvar.Bench.Desktop;

/// <summary>
/// What a frame's triangles are (QUELVAR_BENCH_COMPOSITION=1): its opaque and transparent items by mesh name, with
/// the triangles and uploaded vertices each kind hands the rasteriser, and the fair baseline's frame time and CPU by
/// thread with each of the heaviest kinds left out, so the cost of a kind can be read as the difference.
/// </summary>
internal static class FrameComposition
{
    private const int KindsTimed = 8;
    private const int FramesEach = 60;

    public static bool Wanted => Environment.GetEnvironmentVariable("QUELVAR_BENCH_COMPOSITION") == "1";

    public static void Print(RenderFrame frame, TextWriter output, string windowThread)
    {
        var kinds = new Dictionary<string, (int Items, long Triangles, long Vertices)>();
        foreach (var item in frame.Opaque.Concat(frame.Transparent))
        {
            if (item.Mesh == null || item.Material == null) continue;
            var k = KindOf(item);
            var (items, triangles, vertices) = kinds.GetValueOrDefault(k);
            bool box = item.Material.MainTexture == null && SharedBox.TryPlace(item.Mesh, out _);
            var plan = MeshLayout.Plan(item.Mesh);
            var untextured = item.Material.MainTexture == null ? MeshLayout.PlanFacesByLastCorner(item.Mesh) : null;
            kinds[k] = (items + 1, triangles + item.Mesh.TriangleCount, vertices + (box ? 8 : (untextured ?? plan).VertexCount));
        }
        output.WriteLine("frame composition (kind: items, triangles, vertices):");
        foreach (var (k, v) in kinds.OrderByDescending(p => p.Value.Triangles))
            output.WriteLine($"  {k,-48} {v.Items,6} {v.Triangles,8} {v.Vertices,8}");

        using var fair = new RawInstancedDrawer();
        var timed = kinds.OrderByDescending(p => p.Value.Triangles).Take(KindsTimed).Select(p => p.Key).ToList();
        var copy = new RenderFrame();
        // Twice over, interleaved, so a busy minute shows as a difference between the passes rather than between kinds.
        for (int pass = 0; pass < 2; pass++)
        {
            output.Write("  ");
            Time(fair, frame, copy, null, output, windowThread);
            foreach (var k in timed) { output.Write("  "); Time(fair, frame, copy, k, output, windowThread); }
        }
        // The whole frame with small meshes instanced and baked, in turns.
        for (int pass = 0; pass < 4; pass++)
        {
            foreach (bool bake in new[] { false, true })
            {
                fair.BakeSmallMeshes = bake;
                output.Write(bake ? "  baked:     " : "  instanced: ");
                Time(fair, frame, copy, null, output, windowThread);
            }
        }
        fair.BakeSmallMeshes = true;
    }

    private static string KindOf(DrawItem item) => (item.Material.IsTransparent ? "T " : "") + item.Mesh.Name;

    private static void Time(RawInstancedDrawer fair, RenderFrame frame, RenderFrame copy, string? without, TextWriter output, string windowThread)
    {
        copy.Opaque.Clear();
        copy.Transparent.Clear();
        foreach (var item in frame.Opaque) if (without == null || KindOf(item) != without) copy.Opaque.Add(item);
        foreach (var item in frame.Transparent) if (without == null || KindOf(item) != without) copy.Transparent.Add(item);
        copy.Camera = frame.Camera;
        copy.HasCamera = frame.HasCamera;
        copy.LightDirection = frame.LightDirection;
        copy.LightColor = frame.LightColor;
        copy.LightIntensity = frame.LightIntensity;
        copy.Ambient = frame.Ambient;
        copy.Fog = frame.Fog;
        copy.FogColor = frame.FogColor;
        copy.FogStart = frame.FogStart;
        copy.FogEnd = frame.FogEnd;
        fair.Capture(copy);
        for (int i = 0; i < 10; i++) fair.DrawFrame();
        var cpu = new ThreadCpu();
        var before = ThreadCpu.Read();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < FramesEach; i++) fair.DrawFrame();
        double ms = watch.Elapsed.TotalMilliseconds / FramesEach;
        cpu.Add(before, ThreadCpu.Read(), FramesEach);
        output.WriteLine($"without {without ?? "(nothing)",-40} {ms,7:F2} ms  {cpu.Describe(windowThread)}");
    }
}
