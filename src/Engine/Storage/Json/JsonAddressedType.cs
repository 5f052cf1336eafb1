namespace Quelvar.Engine;

/// <summary>
/// A type written as an address string rather than as fields: templates, asset references, and whatever content
/// registers (meshes, sprites, clips by name). An empty string reads back as null.
/// </summary>
internal sealed class JsonAddressedType(Type type, Func<object, string> toAddress, Func<string, string, object?> fromAddress)
{
    private static readonly Dictionary<Type, JsonAddressedType> Registered = new()
    {
        [typeof(Template)] = new(typeof(Template), static v => ((Template)v).Address, ResolveTemplate),
        [typeof(AssetReference)] = new(typeof(AssetReference), static v => ((AssetReference)v).Address,
            static (address, _) => new AssetReference(address)),
    };

    public Type Type { get; } = type;

    public string Write(object value) => toAddress(value);

    /// <summary>The value for a non-empty address; <paramref name="jsonPath"/> is for the warning when it is unknown.</summary>
    public object? Read(string address, string jsonPath) => fromAddress(address, jsonPath);

    public static JsonAddressedType? Find(Type type)
    {
        lock (Registered) return Registered.GetValueOrDefault(type);
    }

    public static void Register(JsonAddressedType addressed)
    {
        lock (Registered) Registered[addressed.Type] = addressed;
        JsonTypePlan.Invalidate();
    }

    private static object? ResolveTemplate(string address, string jsonPath)
    {
        if (EngineRuntime.CurrentOrNull?.TemplateSet.TryGet(address, out var template) == true) return template;
        Log.Warning($"No template registered at address \"{address}\" (read at {jsonPath}); the field stays empty.");
        return null;
    }
}
