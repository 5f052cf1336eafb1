using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quelvar.Engine;

/// <summary>
/// The record types a resource file may name in "$type": by simple name, or by full name when two registered
/// types share a simple name.
/// </summary>
public static class ResourceTypes
{
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> Ambiguous = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> RegisteredAssemblies = new();

    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (Gate)
        {
            Add(type.FullName ?? type.Name, type);
            Add(type.Name, type);
        }
    }

    /// <summary>
    /// Registers every concrete, non-generic class and struct of the assembly. An assembly is scanned once per
    /// process (a start-up may have a worker scan it ahead of the run that needs it); a call while another thread
    /// scans it returns once that scan is done.
    /// </summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (RegisteredAssemblies)
        {
            if (RegisteredAssemblies.Contains(assembly)) return;
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsAbstract || type.IsInterface || type.IsGenericTypeDefinition || type.IsEnum) continue;
                if (!type.IsClass && !type.IsValueType) continue;
                if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.Contains('<')) continue;
                if (typeof(Delegate).IsAssignableFrom(type) || typeof(Attribute).IsAssignableFrom(type)) continue;
                Register(type);
            }
            RegisteredAssemblies.Add(assembly);
        }
    }

    /// <summary>The type named <paramref name="name"/>; false with a reason when it is unknown or ambiguous.</summary>
    public static bool TryResolve(string name, out Type type, out string problem)
    {
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out type!)) { problem = ""; return true; }
            if (Ambiguous.TryGetValue(name, out var candidates))
            {
                problem = $"\"$type\": \"{name}\" is ambiguous ({string.Join(", ", candidates.Select(t => t.FullName))}); use the full name";
                return false;
            }
        }
        problem = $"unknown \"$type\": \"{name}\" (not registered with ResourceTypes)";
        return false;
    }

    private static void Add(string name, Type type)
    {
        if (Ambiguous.TryGetValue(name, out var list))
        {
            if (!list.Contains(type)) list.Add(type);
            return;
        }
        if (ByName.TryGetValue(name, out var existing) && existing != type)
        {
            ByName.Remove(name);
            Ambiguous[name] = new List<Type> { existing, type };
            return;
        }
        ByName[name] = type;
    }
}
