using Quelvar.Engine;

namespace CodeBase.Infrastructure.Services;

/// <summary>
/// The service locator: one slot per type, a later registration replaces the earlier one. Each run has its own
/// container, found through the current runtime, so a second game in the process starts with empty slots.
/// </summary>
public class AllServices
{
    private object?[] _slots = new object?[64];

    public static AllServices Container => EngineRuntime.Current.RunState<AllServices>();

    public void RegisterSingle<TService>(TService implementation) where TService : class
    {
        int index = Slot<TService>.Index;
        if (index >= _slots.Length) Array.Resize(ref _slots, Math.Max(index + 1, _slots.Length * 2));
        _slots[index] = implementation;
    }

    public TService? Single<TService>() where TService : class
    {
        int index = Slot<TService>.Index;
        return index < _slots.Length ? (TService?)_slots[index] : null;
    }

    private static class Slots
    {
        private static int _count;
        public static int Next() => Interlocked.Increment(ref _count) - 1;
    }

    // The slot number of a service type, fixed for the process.
    private static class Slot<TService>
    {
        public static readonly int Index = Slots.Next();
    }
}
