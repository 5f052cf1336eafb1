namespace Quelvar.Engine;

/// <summary>
/// Methods that data (animation events, feedback lists, authored bindings) may call by name. Each component type
/// registers its callable methods explicitly; nothing is looked up by open reflection over data.
/// </summary>
public static class MethodRegistry
{
    private static readonly Dictionary<(Type, string), Action<Component>> Handlers = new();
    private static readonly Dictionary<(Type, string), Action<Component, string>> StringHandlers = new();

    public static void Register<T>(string method, Action<T> handler) where T : Component
    {
        lock (Handlers) Handlers[(typeof(T), method)] = c => handler((T)c);
    }

    public static void Register<T>(string method, Action<T, string> handler) where T : Component
    {
        lock (Handlers) StringHandlers[(typeof(T), method)] = (c, s) => handler((T)c, s);
    }

    public static bool Has(Type type, string method)
    {
        lock (Handlers) return Find(type, method) != null || FindString(type, method) != null;
    }

    /// <summary>Invokes the handler registered for the component's type (or a base type). False when none.</summary>
    public static bool Invoke(Component target, string method, string? argument = null)
    {
        Action<Component>? plain;
        Action<Component, string>? withText;
        lock (Handlers)
        {
            plain = Find(target.GetType(), method);
            withText = plain == null ? FindString(target.GetType(), method) : null;
        }
        if (plain != null) { plain(target); return true; }
        if (withText != null) { withText(target, argument ?? ""); return true; }
        return false;
    }

    /// <summary>Calls the method on every component of the object that registered it.</summary>
    public static int Broadcast(GameObject target, string method, string? argument = null)
    {
        int count = 0;
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Enabled && Invoke(list[i], method, argument)) count++;
        return count;
    }

    private static Action<Component>? Find(Type type, string method)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            if (Handlers.TryGetValue((t, method), out var h)) return h;
        return null;
    }

    private static Action<Component, string>? FindString(Type type, string method)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            if (StringHandlers.TryGetValue((t, method), out var h)) return h;
        return null;
    }
}
