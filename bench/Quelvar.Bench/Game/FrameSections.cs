using System.Diagnostics;
using System.Text;
using Quelvar.Engine;

namespace Quelvar.Bench.Game;

/// <summary>
/// Splits a frame into sections without touching the engine: marker systems slotted between the engine's own systems
/// (by their order) note the time in every phase they see, and the time between two marks is put down to the section
/// that ends at the later one. Physics is its fixed steps, "tweens" and "animation + navigation" their systems'
/// Update, "frame build" everything after the last LateUpdate up to the frame's end (the render registry's build, the
/// end-of-frame routines and the destroys).
/// </summary>
internal sealed class FrameSections
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Dictionary<string, double> _totals = new();
    private readonly Dictionary<string, long> _bytes = new();
    private readonly List<string> _order = new();
    private string _last = "";
    private double _lastTime;
    private long _lastBytes;
    private int _frames;
    public bool Recording { get; set; }

    private FrameSections() { }

    public static FrameSections Attach(EngineRuntime runtime)
    {
        var s = new FrameSections();
        // Orders around the engine's systems: physics -100, tweens 0, animation and navigation 100, effects 200,
        // UI 1000, audio 1100.
        runtime.AddSystem(new Marker(s, int.MinValue + 1, "fixed update (components)", "update (components, routines)", "late update (components)", "frame build, destroys"));
        runtime.AddSystem(new Marker(s, -101, null, "addressables", null, null));
        runtime.AddSystem(new Marker(s, -99, "physics", null, null, null));
        runtime.AddSystem(new Marker(s, 1, null, "tweens", null, null));
        runtime.AddSystem(new Marker(s, 150, null, "animation + navigation", null, null));
        runtime.AddSystem(new Marker(s, int.MaxValue, null, "UI and audio update", "effects, UI layout, audio", null));
        return s;
    }

    /// <summary>
    /// Attaches markers to the runtime and splits <paramref name="frames"/> calls of <paramref name="step"/> into
    /// sections; <paramref name="beforeFrame"/> runs before each frame, outside the sections.
    /// </summary>
    public static FrameSections Record(EngineRuntime runtime, int frames, Action step, Action? beforeFrame = null)
    {
        var sections = Attach(runtime);
        sections.Recording = true;
        for (int i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke();
            sections.BeginFrame();
            step();
            sections.EndFrame();
        }
        sections.Recording = false;
        return sections;
    }

    /// <summary>Call just before the timed frame starts.</summary>
    public void BeginFrame()
    {
        if (!Recording) return;
        _frames++;
        _last = "start";
        _lastTime = _clock.Elapsed.TotalMilliseconds;
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Call right after the frame returns.</summary>
    public void EndFrame() => Mark("frame build, destroys");

    private void Mark(string? section)
    {
        if (!Recording || section == null) return;
        double now = _clock.Elapsed.TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (!_totals.ContainsKey(section)) { _totals[section] = 0; _bytes[section] = 0; _order.Add(section); }
        _totals[section] += now - _lastTime;
        _bytes[section] += bytes - _lastBytes;
        _lastTime = now;
        // After the bookkeeping: a section seen for the first time grows these tables, which is no part of the frame.
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        _last = section;
    }

    private void Restart()
    {
        if (!Recording) return;
        _lastTime = _clock.Elapsed.TotalMilliseconds;
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    public string Report()
    {
        var sb = new StringBuilder();
        double sum = 0;
        foreach (var name in _order)
        {
            double ms = _totals[name] / Math.Max(1, _frames);
            double bytes = _bytes[name] / (double)Math.Max(1, _frames);
            sum += ms;
            sb.Append($"  {name}: {ms:F3} ms{(bytes > 0 ? $", {bytes:F1} B" : "")}\n");
        }
        sb.Append($"  (sum {sum:F3} ms over {_frames} frames)");
        return sb.ToString();
    }

    /// <summary>A do-nothing system whose calls mark the end of a section (null: only restarts the clock).</summary>
    private sealed class Marker(FrameSections sections, int order, string? fixedName, string? updateName, string? lateName, string? endName) : EngineSystem
    {
        public override int Order => order;
        public override void FixedStep() => Note(fixedName);
        public override void Update() => Note(updateName);
        public override void LateUpdate() => Note(lateName);
        public override void EndFrame() => Note(endName);

        private void Note(string? name)
        {
            if (name == null) sections.Restart();
            else sections.Mark(name);
        }
    }
}
