namespace Quelvar.Engine;

public sealed partial class EngineRuntime
{
    private object?[] _runState = new object?[32];

    /// <summary>
    /// The run's one instance of <typeparamref name="T"/>, made on first use: where the layers above the engine keep
    /// what belongs to one run (the game's service slots, event hubs, SDK slots), so a second runtime starts clean.
    /// </summary>
    public T RunState<T>() where T : class, new()
    {
        int index = RunStateSlot<T>.Index;
        var slots = _runState;
        if (index < slots.Length && slots[index] is T existing) return existing;
        return AddRunState<T>(index);
    }

    private T AddRunState<T>(int index) where T : class, new()
    {
        if (index >= _runState.Length) Array.Resize(ref _runState, Math.Max(index + 1, _runState.Length * 2));
        var state = new T();
        _runState[index] = state;
        return state;
    }

    private static class RunStateSlots
    {
        private static int _count;
        public static int Next() => Interlocked.Increment(ref _count) - 1;
    }

    // One slot number per type for the whole process (a fixed fact about the type, not state of a run).
    private static class RunStateSlot<T>
    {
        public static readonly int Index = RunStateSlots.Next();
    }
}
