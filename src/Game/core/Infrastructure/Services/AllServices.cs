namespace CodeBase.Infrastructure.Services;

/// <summary>The process-wide service locator: one slot per type, a later registration replaces the earlier one.</summary>
public class AllServices
{
    private static AllServices? _instance;
    private static readonly List<Action> SlotResets = new();

    public static AllServices Container => _instance ??= new AllServices();

    public void RegisterSingle<TService>(TService implementation) where TService : class => Implementation<TService>.ServiceInstance = implementation;

    public TService? Single<TService>() where TService : class => Implementation<TService>.ServiceInstance;

    /// <summary>Empties every slot and drops the container; the test harness calls it between runs.</summary>
    internal static void Reset()
    {
        lock (SlotResets)
            foreach (var reset in SlotResets) reset();
        _instance = null;
    }

    private static class Implementation<TService> where TService : class
    {
        private static TService? _serviceInstance;

        static Implementation()
        {
            lock (SlotResets) SlotResets.Add(() => _serviceInstance = null);
        }

        public static TService? ServiceInstance
        {
            get => _serviceInstance;
            set => _serviceInstance = value;
        }
    }
}
