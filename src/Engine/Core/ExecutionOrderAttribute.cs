namespace Quelvar.Engine;

/// <summary>Orders a component type's per-frame callbacks against others: lower runs first (default 0).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> Orders = new();

    // Cached per type: components are enabled and disabled on hot paths (pooled objects), and the attribute lookup allocates.
    internal static int For(Type type) => Orders.GetOrAdd(type, static t =>
        (GetCustomAttribute(t, typeof(ExecutionOrderAttribute), true) as ExecutionOrderAttribute)?.Order ?? 0);
}
