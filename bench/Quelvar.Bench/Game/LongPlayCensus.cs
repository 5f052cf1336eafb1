using CodeBase.Infrastructure;
using Quelvar.Engine;

namespace Quelvar.Bench.Game;

/// <summary>Live scene objects and components by type, and the engine's own lists, to see what a long session keeps.</summary>
public sealed class LongPlayCensus
{
    private readonly Dictionary<string, int> _counts = new();

    public int Objects { get; private set; }
    public int Components { get; private set; }

    public string Summary =>
        $"{Objects} objects, {Components} components, {Get("engine: routines")} routines, {Get("engine: tweens")} tweens, " +
        $"{Get("game: pause handlers")} pause handlers, {GC.GetTotalMemory(false) / 1_000_000} MB";

    public static LongPlayCensus Take(EngineRuntime runtime)
    {
        var census = new LongPlayCensus();
        var components = runtime.Scenes.FindObjectsOfType<Component>(includeInactive: true);
        census.Components = components.Count;
        census.Objects = runtime.Scenes.CountObjects();
        foreach (var component in components) census.Add(component.GetType().Name);
        census._counts["engine: routines"] = runtime.RoutineCount;
        census._counts["engine: updating components"] = runtime.UpdateComponentCount;
        census._counts["engine: renderers"] = runtime.RendererCount;
        census._counts["engine: tweens"] = TweenSystem.Current.ActiveCount;
        // Caches keyed by clip and by controller: content that builds a clip or a controller anew per level piles up here.
        var animation = runtime.GetSystem<AnimationSystem>();
        census._counts["engine: shared clip bindings"] = animation?.Bindings.Count ?? 0;
        census._counts["engine: shared layer sets"] = animation?.Layers.Count ?? 0;
        census._counts["game: pause handlers"] = ProjectContext.Instance?.PauseService?.Handlers.Count ?? 0;
        return census;
    }

    /// <summary>Every count that differs from <paramref name="before"/>, largest change first.</summary>
    public void WriteGrowth(LongPlayCensus before, TextWriter output)
    {
        var keys = new HashSet<string>(_counts.Keys);
        keys.UnionWith(before._counts.Keys);
        foreach (var key in keys.OrderByDescending(k => Math.Abs(Get(k) - before.Get(k))))
        {
            int delta = Get(key) - before.Get(key);
            if (delta != 0) output.WriteLine($"  {key}: {before.Get(key)} -> {Get(key)} ({delta:+#;-#})");
        }
    }

    private int Get(string key) => _counts.TryGetValue(key, out var n) ? n : 0;

    private void Add(string key) => _counts[key] = Get(key) + 1;
}
