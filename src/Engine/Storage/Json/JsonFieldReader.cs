/*
 * Turns parsed JSON into objects: Parse makes the document, ReadValue switches on the plan's kind
 * and calls itself for items and fields, and ReadFields fills a record that already exists. Small
 * helpers read numbers, enums, colours and components, and throw when the value has the wrong
 * shape. All of them share _path, a stack of segments pushed before a nested read and popped after
 * it, so an instance serves one read at a time. Null gives an empty or default value for text,
 * vectors, records and collections, but is a mismatch for numbers, flags and enums.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Quelvar.Engine;

/// <summary>
/// Reads values by their <see cref="JsonTypePlan"/>. Tolerant of what a newer or older writer may do (unknown keys,
/// missing keys, null for absent values), strict about wrong kinds of value, and says where in the document.
/// </summary>
internal sealed class JsonFieldReader
{
    /// <summary>
    /// Text with comments or trailing commas, which strict JSON refuses, still parses.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 128,
    };

    private readonly List<string> _path = new();

    /// <summary>Resolves {"$ref": "path"} to a shared instance (resource files only): (path, expected type, where).</summary>
    public Func<string, Type, string, object>? ResolveReference { get; init; }

    /// <summary>
    /// The caller owns the returned document and must not dispose it until reading ends, since its
    /// elements look into it.
    /// </summary>
    public static JsonDocument Parse(string json)
    {
        try { return JsonDocument.Parse(json, DocumentOptions); }
        catch (JsonException e)
        {
            string where = e.LineNumber.HasValue
                ? $"line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}"
                : "$";
            throw new JsonFieldsException(where, $"malformed JSON ({FirstSentence(e.Message)})", e);
        }
    }

    /// <summary>
    /// The result is boxed in the type that the field or item expects, because FieldInfo.SetValue
    /// and the list or array take it as it comes.
    /// </summary>
    public object? ReadValue(JsonTypePlan plan, JsonElement e)
    {
        switch (plan.Kind)
        {
            case JsonKind.Bool:
                if (e.ValueKind == JsonValueKind.True) return true;
                if (e.ValueKind == JsonValueKind.False) return false;
                throw Mismatch("true or false", e);
            // Integer has already checked the range, so the narrowing cast here and in the cases
            // below loses nothing.
            case JsonKind.Int32: return (int)Integer(e, int.MinValue, int.MaxValue, "an int");
            case JsonKind.Int16: return (short)Integer(e, short.MinValue, short.MaxValue, "a short");
            case JsonKind.UInt16: return (ushort)Integer(e, ushort.MinValue, ushort.MaxValue, "a ushort");
            case JsonKind.Byte: return (byte)Integer(e, byte.MinValue, byte.MaxValue, "a byte");
            case JsonKind.SByte: return (sbyte)Integer(e, sbyte.MinValue, sbyte.MaxValue, "an sbyte");
            case JsonKind.UInt32: return (uint)Integer(e, uint.MinValue, uint.MaxValue, "a uint");
            case JsonKind.Int64:
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l)) return l;
                // A second try for whole numbers written with a fraction or exponent: 5.0 gives 5,
                // while 5.5 is refused. It goes through decimal because a double cannot hold every
                // long exactly, and it checks the range first because casting a decimal that is
                // too large throws.
                if (e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out var dl) && dl == decimal.Truncate(dl)
                    && dl >= long.MinValue && dl <= long.MaxValue) return (long)dl;
                throw Mismatch("a long", e);
            case JsonKind.UInt64:
                if (e.ValueKind == JsonValueKind.Number && e.TryGetUInt64(out var ul)) return ul;
                throw Mismatch("a ulong", e);
            case JsonKind.Decimal:
                if (e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out var m)) return m;
                throw Mismatch("a number", e);
            case JsonKind.Single: return (float)Real(e);
            case JsonKind.Double: return Real(e);
            case JsonKind.Char:
            {
                // Null and "" both give '\0'; JsonFieldWriter writes '\0' as an empty string, so
                // the value survives a round trip.
                if (e.ValueKind == JsonValueKind.Null) return '\0';
                if (e.ValueKind != JsonValueKind.String) throw Mismatch("a one-character string", e);
                var s = e.GetString()!;
                if (s.Length > 1) throw Mismatch("a one-character string", e);
                return s.Length == 0 ? '\0' : s[0];
            }
            case JsonKind.String:
                if (e.ValueKind == JsonValueKind.Null) return "";
                if (e.ValueKind != JsonValueKind.String) throw Mismatch("a string", e);
                return e.GetString()!;
            case JsonKind.Enum: return ReadEnum(plan.Type, e);
            case JsonKind.Vector2:
            {
                // The lambda captures the variable v, not a copy, so what it sets is in the value
                // returned. Missing components stay 0. The cases below work the same way.
                var v = default(Vector2);
                Components(e, "an object {x, y}", (k, f) =>
                {
                    if (k == 'x') v.X = f; else if (k == 'y') v.Y = f;
                });
                return v;
            }
            case JsonKind.Vector3:
            {
                var v = default(Vector3);
                Components(e, "an object {x, y, z}", (k, f) =>
                {
                    if (k == 'x') v.X = f; else if (k == 'y') v.Y = f; else if (k == 'z') v.Z = f;
                });
                return v;
            }
            case JsonKind.Vector4:
            {
                var v = default(Vector4);
                Components(e, "an object {x, y, z, w}", (k, f) =>
                {
                    if (k == 'x') v.X = f; else if (k == 'y') v.Y = f; else if (k == 'z') v.Z = f; else if (k == 'w') v.W = f;
                });
                return v;
            }
            case JsonKind.Quaternion:
            {
                // Starts from all zeros, not from the identity rotation, so null or {} gives (0,
                // 0, 0, 0).
                var q = default(Quaternion);
                Components(e, "an object {x, y, z, w}", (k, f) =>
                {
                    if (k == 'x') q.X = f; else if (k == 'y') q.Y = f; else if (k == 'z') q.Z = f; else if (k == 'w') q.W = f;
                });
                return q;
            }
            case JsonKind.Color: return ReadColor(e);
            case JsonKind.Addressed:
            {
                if (e.ValueKind == JsonValueKind.Null) return null;
                if (e.ValueKind != JsonValueKind.String) throw Mismatch("an address string", e);
                var address = e.GetString()!;
                // An empty address means no object, so the lookup is only asked for real text.
                return address.Length == 0 ? null : plan.Addressed!.Read(address, PathText());
            }
            case JsonKind.Nullable:
                // Reflection takes either null or a plain boxed T for a T? field, so the element's
                // value needs no wrapping.
                return e.ValueKind == JsonValueKind.Null ? null : ReadValue(plan.Element!, e);
            case JsonKind.List:
            {
                var list = (IList)Activator.CreateInstance(plan.Type)!;
                // Null gives a new empty list, so a null in the text does not put a null list into
                // the record.
                if (e.ValueKind == JsonValueKind.Null) return list;
                if (e.ValueKind != JsonValueKind.Array) throw Mismatch("an array", e);
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    // The index is pushed before the item is read, so an error inside the third
                    // item says [2].
                    _path.Add($"[{i++}]");
                    list.Add(ReadValue(plan.Element!, item));
                    _path.RemoveAt(_path.Count - 1);
                }
                return list;
            }
            case JsonKind.Array:
            {
                if (e.ValueKind == JsonValueKind.Null) return Array.CreateInstance(plan.Element!.Type, 0);
                if (e.ValueKind != JsonValueKind.Array) throw Mismatch("an array", e);
                var array = Array.CreateInstance(plan.Element!.Type, e.GetArrayLength());
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    _path.Add($"[{i}]");
                    array.SetValue(ReadValue(plan.Element!, item), i++);
                    _path.RemoveAt(_path.Count - 1);
                }
                return array;
            }
            case JsonKind.Record:
            {
                // This instance does not pass through ReadFields, so OnAfterDeserialize is not
                // called on it here.
                if (e.ValueKind == JsonValueKind.Null) return plan.CreateInstance();
                if (e.ValueKind != JsonValueKind.Object) throw Mismatch("an object", e);
                // Comes after the kind check because TryGetProperty throws on anything but an
                // object. A "$ref" key decides the result alone; other keys beside it are ignored.
                if (e.TryGetProperty("$ref", out var reference)) return ReadReference(plan, reference);
                var record = plan.CreateInstance();
                ReadFields(plan, e, record);
                return record;
            }
        }
        throw new InvalidOperationException($"Unhandled JSON kind {plan.Kind}.");
    }

    /// <summary>Fills <paramref name="record"/> from the object's keys; fields without a key keep their values.</summary>
    public void ReadFields(JsonTypePlan plan, JsonElement e, object record)
    {
        // Null is an error here, whereas ReadValue answers it with a default record.
        if (e.ValueKind != JsonValueKind.Object) throw Mismatch("an object", e);
        var fields = plan.Fields;
        foreach (var property in e.EnumerateObject())
        {
            // The value of an unknown key is skipped without being checked. A key that occurs
            // twice is read twice, and the last one wins.
            var field = Find(fields, property.Name);
            if (field == null) continue;
            _path.Add("." + field.Name);
            // A struct record is changed inside its box, so the caller must go on using that same
            // box. A nested record or list is replaced by the value read, not merged into the old
            // one.
            field.Field.SetValue(record, ReadValue(field.Plan, property.Value));
            _path.RemoveAt(_path.Count - 1);
        }
        // Runs once all keys are applied. Nested records have had their own call by then, as
        // ReadValue finishes them first.
        if (plan.HasCallbacks) ((ISerializationCallbackReceiver)record).OnAfterDeserialize();
    }

    /// <summary>
    /// The path is turned into text at the moment of the call, so call it while the segment in
    /// question is still pushed.
    /// </summary>
    public JsonFieldsException Error(string message) => new(PathText(), message);

    private static JsonFieldPlan? Find(JsonFieldPlan[] fields, string name)
    {
        for (int i = 0; i < fields.Length; i++)
            if (string.Equals(fields[i].Name, name, StringComparison.Ordinal)) return fields[i];
        return null;
    }

    private object ReadReference(JsonTypePlan plan, JsonElement reference)
    {
        _path.Add(".$ref");
        try
        {
            if (ResolveReference == null) throw Error("\"$ref\" links are only allowed in resource files");
            // The kind is tested first because GetString throws on a number or an object. Null and
            // "" are refused as well.
            if (reference.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(reference.GetString()))
                throw Mismatch("a resource path string", reference);
            // The resolver's object is returned as it is, with no copy and no type check here.
            return ResolveReference(reference.GetString()!, plan.Type, PathText());
        }
        finally { _path.RemoveAt(_path.Count - 1); }
    }

    /// <summary>
    /// A name must match in case and start with a letter. The letter test keeps out strings such as
    /// "3", which Enum.TryParse would accept as a number.
    /// </summary>
    private object ReadEnum(Type type, JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // Values above long.MaxValue fail TryGetInt64, so an enum based on ulong is tried as
            // ulong first.
            if (Enum.GetUnderlyingType(type) == typeof(ulong) && e.TryGetUInt64(out var u)) return Enum.ToObject(type, u);
            if (e.TryGetInt64(out var n)) return Enum.ToObject(type, n);
        }
        // Hand-written static data may name the value instead.
        if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } name && char.IsLetter(name[0])
            && Enum.TryParse(type, name, false, out var named))
            return named!;
        throw Mismatch($"a {type.Name} value (an integer or a value name)", e);
    }

    private Color ReadColor(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHtml(e.GetString(), out var parsed)) return parsed;
            throw Mismatch("a colour ({r, g, b, a} or \"#RRGGBB\")", e);
        }
        // Alpha starts at 1 and the rest at 0, so {"r": 1} is opaque red and null is opaque black.
        float r = 0, g = 0, b = 0, a = 1;
        Components(e, "an object {r, g, b, a}", (k, f) =>
        {
            if (k == 'r') r = f; else if (k == 'g') g = f; else if (k == 'b') b = f; else if (k == 'a') a = f;
        });
        return new Color(r, g, b, a);
    }

    /// <summary>
    /// Null leaves the caller's starting values alone. Longer keys are skipped and case does not
    /// matter, so "X" sets x. An unknown one-letter key such as "q" is still read as a number, so
    /// text under it is an error.
    /// </summary>
    private void Components(JsonElement e, string expected, Action<char, float> set)
    {
        if (e.ValueKind == JsonValueKind.Null) return;
        if (e.ValueKind != JsonValueKind.Object) throw Mismatch(expected, e);
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name.Length != 1) continue;
            _path.Add("." + p.Name);
            set(char.ToLowerInvariant(p.Name[0]), (float)Real(p.Value));
            _path.RemoveAt(_path.Count - 1);
        }
    }

    /// <summary>
    /// Either try must land between min and max: 1e2 fails TryGetInt64 but comes back as 100
    /// through the double, while 300 is refused for a byte. The callers' bounds fit in 32 bits,
    /// which a double holds exactly; long has its own case in ReadValue.
    /// </summary>
    private long Integer(JsonElement e, long min, long max, string expected)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (e.TryGetInt64(out var n) && n >= min && n <= max) return n;
            // 3.0 is an integer too; 3.5 is not.
            if (e.TryGetDouble(out var d) && d == Math.Floor(d) && d >= min && d <= max) return (long)d;
        }
        throw Mismatch(expected, e);
    }

    /// <summary>
    /// JSON has no number for these three values, so they travel as the strings JsonFieldWriter
    /// writes. Any other string is refused, even "1.5".
    /// </summary>
    private double Real(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d)) return d;
        if (e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString())
            {
                case "NaN": return double.NaN;
                case "Infinity": return double.PositiveInfinity;
                case "-Infinity": return double.NegativeInfinity;
            }
        }
        throw Mismatch("a number", e);
    }

    /// <summary>
    /// Numbers are quoted as they stand in the text, so 3.50 is not shown as 3.5.
    /// </summary>
    private JsonFieldsException Mismatch(string expected, JsonElement found)
    {
        string what = found.ValueKind switch
        {
            JsonValueKind.String => $"the string \"{Shorten(found.GetString()!)}\"",
            JsonValueKind.Number => $"the number {found.GetRawText()}",
            JsonValueKind.True or JsonValueKind.False => found.GetRawText(),
            JsonValueKind.Null => "null",
            JsonValueKind.Array => "an array",
            JsonValueKind.Object => "an object",
            _ => found.ValueKind.ToString(),
        };
        return Error($"expected {expected}, found {what}");
    }

    /// <summary>
    /// Segments carry their own dot or brackets, so joining is enough: ".items", "[2]" and ".hp"
    /// give $.items[2].hp.
    /// </summary>
    private string PathText()
    {
        var sb = new StringBuilder("$");
        foreach (var p in _path) sb.Append(p);
        return sb.ToString();
    }

    /// <summary>
    /// Keeps error messages short: 45 characters become the first 40 and three dots.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

    /// <summary>
    /// Drops a trailing " Path:" part if there is one, and the final full stop, because Parse puts
    /// the text in brackets and gives the place itself.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }
}
