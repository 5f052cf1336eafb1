using System.Text.Json;

namespace Quelvar.Engine;

/// <summary>
/// JSON of a record's public and [SerializeField] fields (never properties). Fields are written base class first,
/// each class in declaration order; enums as their integers; absent text as "", absent records as a record of zero
/// values, absent lists and arrays as []. Reading ignores unknown keys and leaves fields without a key at the value
/// the record's constructor gave them. Not written: static, const, readonly and [NonSerialized] fields, delegates,
/// scene objects, interfaces and collections other than lists and arrays.
/// </summary>
public static class JsonFields
{
    public static string ToJson(object value, bool pretty = false)
    {
        ArgumentNullException.ThrowIfNull(value);
        return JsonFieldWriter.Write(value, pretty);
    }

    public static T FromJson<T>(string json) where T : new() => (T)FromJson(typeof(T), json);

    public static object FromJson(Type type, string json)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(json);
        var plan = JsonTypePlan.Require(type);
        using var document = JsonFieldReader.Parse(json);
        var reader = new JsonFieldReader();
        if (plan.Kind == JsonKind.Record && document.RootElement.ValueKind != JsonValueKind.Object)
            throw reader.Error($"expected an object for {type.Name}, found {Describe(document.RootElement)}");
        return reader.ReadValue(plan, document.RootElement) ?? throw reader.Error($"no {type.Name} value");
    }

    /// <summary>Reads the keys of <paramref name="json"/> into an existing record; fields without a key are left as they are.</summary>
    public static void Overwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        var plan = JsonTypePlan.Require(target.GetType());
        if (plan.Kind != JsonKind.Record || target.GetType().IsValueType)
            throw new ArgumentException($"Overwrite needs a class record, not {target.GetType().Name}.", nameof(target));
        using var document = JsonFieldReader.Parse(json);
        new JsonFieldReader().ReadFields(plan, document.RootElement, target);
    }

    /// <summary>
    /// Lets a type be written as an address string (content uses it for meshes, sprites, clips...). Register before
    /// the first JSON of a record that holds one. An unknown address should give null (and a warning).
    /// </summary>
    public static void RegisterAddressedType<T>(Func<T, string> toAddress, Func<string, T?> fromAddress) where T : class =>
        JsonAddressedType.Register(new JsonAddressedType(typeof(T), v => toAddress((T)v), (address, _) => fromAddress(address)));

    /// <summary>The keys a type writes, in order (for tools and checks).</summary>
    public static IReadOnlyList<string> FieldNames(Type type)
    {
        var plan = JsonTypePlan.Require(type);
        if (plan.Kind != JsonKind.Record) return Array.Empty<string>();
        return Array.ConvertAll(plan.Fields, f => f.Name);
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.Null => "null",
        _ => e.ValueKind.ToString().ToLowerInvariant(),
    };
}
