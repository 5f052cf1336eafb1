using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quelvar.Engine;

internal enum JsonKind
{
    Bool, Int32, Int64, Int16, UInt16, Byte, SByte, UInt32, UInt64, Char, Single, Double, Decimal, String, Enum,
    Vector2, Vector3, Vector4, Quaternion, Color, Addressed, Nullable, List, Array, Record,
}

/// <summary>How one type is written and read; built once per type and cached.</summary>
internal sealed class JsonTypePlan
{
    private static readonly ConcurrentDictionary<Type, JsonTypePlan?> Cache = new();
    private static readonly object BuildGate = new();
    private JsonFieldPlan[]? _fields;
    private ConstructorInfo? _constructor;
    private bool _constructorResolved;

    private JsonTypePlan(Type type, JsonKind kind)
    {
        Type = type;
        Kind = kind;
    }

    public Type Type { get; }
    public JsonKind Kind { get; }
    /// <summary>Element of a list or array, or the underlying type of a nullable.</summary>
    public JsonTypePlan? Element { get; private init; }
    public JsonAddressedType? Addressed { get; private init; }
    public bool HasCallbacks { get; private init; }

    // ---- fast writers (see JsonFastFields) ----
    private int _writes;
    private volatile JsonFastFields.RecordWriter? _fastRecord;
    private volatile JsonFastFields.ItemsWriter? _fastItems;
    internal JsonFastFields.RecordWriter? FastRecord { get => _fastRecord; set => _fastRecord = value; }
    internal JsonFastFields.ItemsWriter? FastItems { get => _fastItems; set => _fastItems = value; }
    internal volatile bool FastBuilt;

    /// <summary>Counts a write through reflection; the few-th asks for the fast writer to be made.</summary>
    internal void NoteSlowWrite()
    {
        if (FastBuilt) return;
        if (Interlocked.Increment(ref _writes) == JsonFastFields.WritesBeforeBuilding) JsonFastFields.BuildSoon(this);
    }

    /// <summary>Fields of a record in written order: base-class fields first, each class in declaration order.</summary>
    public JsonFieldPlan[] Fields
    {
        get
        {
            if (_fields != null) return _fields;
            lock (BuildGate) return _fields ??= BuildFields(Type);
        }
    }

    /// <summary>The plan of a type, or null when the type is not serialisable (delegates, scene objects, interfaces...).</summary>
    public static JsonTypePlan? For(Type type)
    {
        if (Cache.TryGetValue(type, out var plan)) return plan;
        lock (BuildGate)
        {
            if (Cache.TryGetValue(type, out plan)) return plan;
            plan = Build(type);
            Cache[type] = plan;
            return plan;
        }
    }

    public static JsonTypePlan Require(Type type) =>
        For(type) ?? throw new ArgumentException($"Type {type.Name} cannot be written as JSON fields.", nameof(type));

    internal static void Invalidate() => Cache.Clear();

    private static JsonTypePlan? Build(Type type)
    {
        var addressed = JsonAddressedType.Find(type);
        if (addressed != null) return new JsonTypePlan(type, JsonKind.Addressed) { Addressed = addressed };
        if (type.IsEnum) return new JsonTypePlan(type, JsonKind.Enum);
        var simple = SimpleKind(type);
        if (simple.HasValue) return new JsonTypePlan(type, simple.Value);

        var underlying = System.Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            var inner = For(underlying);
            return inner == null ? null : new JsonTypePlan(type, JsonKind.Nullable) { Element = inner };
        }
        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1) return null;
            var inner = For(type.GetElementType()!);
            return inner == null ? null : new JsonTypePlan(type, JsonKind.Array) { Element = inner };
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var inner = For(type.GetGenericArguments()[0]);
            return inner == null ? null : new JsonTypePlan(type, JsonKind.List) { Element = inner };
        }
        if (!IsRecordType(type)) return null;
        return new JsonTypePlan(type, JsonKind.Record)
        {
            HasCallbacks = typeof(ISerializationCallbackReceiver).IsAssignableFrom(type),
        };
    }

    private static JsonKind? SimpleKind(Type type)
    {
        if (type == typeof(bool)) return JsonKind.Bool;
        if (type == typeof(int)) return JsonKind.Int32;
        if (type == typeof(long)) return JsonKind.Int64;
        if (type == typeof(short)) return JsonKind.Int16;
        if (type == typeof(ushort)) return JsonKind.UInt16;
        if (type == typeof(byte)) return JsonKind.Byte;
        if (type == typeof(sbyte)) return JsonKind.SByte;
        if (type == typeof(uint)) return JsonKind.UInt32;
        if (type == typeof(ulong)) return JsonKind.UInt64;
        if (type == typeof(char)) return JsonKind.Char;
        if (type == typeof(float)) return JsonKind.Single;
        if (type == typeof(double)) return JsonKind.Double;
        if (type == typeof(decimal)) return JsonKind.Decimal;
        if (type == typeof(string)) return JsonKind.String;
        if (type == typeof(Vector2)) return JsonKind.Vector2;
        if (type == typeof(Vector3)) return JsonKind.Vector3;
        if (type == typeof(Vector4)) return JsonKind.Vector4;
        if (type == typeof(Quaternion)) return JsonKind.Quaternion;
        if (type == typeof(Color)) return JsonKind.Color;
        return null;
    }

    private static bool IsRecordType(Type type)
    {
        if (type.IsPrimitive || type.IsPointer || type.IsByRef || type.IsInterface || type.IsAbstract) return false;
        if (type == typeof(object) || type.IsGenericTypeDefinition || type.ContainsGenericParameters) return false;
        if (typeof(Delegate).IsAssignableFrom(type)) return false;
        // Live scene objects are links, not data: a stored link would mean nothing in a later run.
        if (typeof(EngineObject).IsAssignableFrom(type)) return false;
        if (type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal))) return false;
        return type.IsClass || type.IsValueType;
    }

    private static JsonFieldPlan[] BuildFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var result = new List<JsonFieldPlan>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in chain)
        {
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in fields)
            {
                if (!IsSerialised(f)) continue;
                var plan = For(f.FieldType);
                if (plan == null) continue;
                string name = KeyOf(f);
                // A derived field hiding a base field of the same name keeps the base's slot out of the text.
                if (!names.Add(name)) result.RemoveAll(p => p.Name == name);
                result.Add(new JsonFieldPlan(f, name, plan));
            }
        }
        return result.ToArray();
    }

    private static bool IsSerialised(FieldInfo f)
    {
        if (f.IsStatic || f.IsLiteral || f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute))) return false;
        return f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute));
    }

    private static string KeyOf(FieldInfo f)
    {
        // [field: SerializeField] on an auto-property: key it by the property's name.
        var n = f.Name;
        if (n.Length > 0 && n[0] == '<')
        {
            int end = n.IndexOf('>');
            if (end > 1) return n[1..end];
        }
        return n;
    }

    /// <summary>A fresh record: through its parameterless constructor (so initialisers run) when it has one.</summary>
    public object CreateInstance()
    {
        if (Type.IsValueType) return Activator.CreateInstance(Type)!;
        if (!_constructorResolved)
        {
            _constructor = Type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            _constructorResolved = true;
        }
        return _constructor != null ? _constructor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(Type);
    }

    private object? _zero;

    /// <summary>
    /// What an absent record is written as: one zero record kept for the type, as writing it changes nothing; a fresh
    /// one for types with callbacks, which may change it.
    /// </summary>
    public object Zero => HasCallbacks ? CreateZero() : _zero ??= CreateZero();

    /// <summary>A record whose fields all have their zero values (what an absent record is written as).</summary>
    public object CreateZero() => Type.IsValueType ? Activator.CreateInstance(Type)! : RuntimeHelpers.GetUninitializedObject(Type);
}

internal sealed class JsonFieldPlan(FieldInfo field, string name, JsonTypePlan plan)
{
    public FieldInfo Field { get; } = field;
    public string Name { get; } = name;
    public JsonTypePlan Plan { get; } = plan;
}
