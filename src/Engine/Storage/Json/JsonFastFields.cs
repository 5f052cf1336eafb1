using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quelvar.Engine;

/// <summary>
/// Writers that read a record's fields, and a list's items, with their own types instead of through reflection,
/// which boxes every number and flag: a record saved again and again then costs no garbage. They are made off the
/// main thread once a type has been written (making them takes a while, each is compiled with full optimisation);
/// until then, and for what they do not cover, the reflection path writes the same text. A game's record is first
/// written as it starts, so its saves in the first fight are already fast ones, and a write through reflection costs
/// far more than making the writer. They are background warm-ups (<see cref="BackgroundWarmups"/>): a start that
/// holds those makes them once its first screen is up.
/// </summary>
internal static class JsonFastFields
{
    /// <summary>Writes made through reflection before the fast writer is made.</summary>
    public const int WritesBeforeBuilding = 1;

    /// <summary>Writes every field of a record of the plan's type (property names included).</summary>
    public delegate void RecordWriter(JsonFieldWriter writer, object record);

    /// <summary>Writes the items of a list or array of the plan's type.</summary>
    public delegate void ItemsWriter(JsonFieldWriter writer, object items);

    public static void BuildSoon(JsonTypePlan plan) =>
        BackgroundWarmups.Shared.Run(() => Build(plan), "Making a fast record writer");

    /// <summary>Makes the plan's fast writer now (tests use it to compare both paths).</summary>
    public static void Build(JsonTypePlan plan)
    {
        try
        {
            if (plan.Kind == JsonKind.Record) plan.FastRecord = BuildRecord(plan);
            else if (plan.Kind is JsonKind.List or JsonKind.Array) plan.FastItems = BuildItems(plan);
        }
        catch (Exception)
        {
            // The reflection path stays; it writes the same text.
        }
        plan.FastBuilt = true;
    }

    private static RecordWriter? BuildRecord(JsonTypePlan plan)
    {
        var type = plan.Type;
        if (type.IsValueType) return null;
        var fields = plan.Fields;
        var method = new DynamicMethod("WriteFields_" + type.Name, typeof(void),
            new[] { typeof(JsonFieldPlan[]), typeof(JsonFieldWriter), typeof(object) }, typeof(JsonFastFields).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var record = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_2);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, record);
        for (int i = 0; i < fields.Length; i++)
        {
            var field = fields[i];
            // writer.Name(fields[i])
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldc_I4, i);
            il.Emit(OpCodes.Ldelem_Ref);
            il.Emit(OpCodes.Call, Method(nameof(JsonFieldWriter.WriteName)));

            il.Emit(OpCodes.Ldarg_1);
            var typed = TypedWrite(field.Plan, field.Field.FieldType);
            if (typed != null)
            {
                il.Emit(OpCodes.Ldloc, record);
                il.Emit(OpCodes.Ldfld, field.Field);
                typed.Value.Convert?.Invoke(il);
                il.Emit(OpCodes.Call, Method(typed.Value.Name));
                continue;
            }
            // writer.WriteValue(fields[i].Plan, (object)record.Field)
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldc_I4, i);
            il.Emit(OpCodes.Ldelem_Ref);
            il.Emit(OpCodes.Call, typeof(JsonFieldPlan).GetProperty(nameof(JsonFieldPlan.Plan))!.GetMethod!);
            il.Emit(OpCodes.Ldloc, record);
            il.Emit(OpCodes.Ldfld, field.Field);
            if (field.Field.FieldType.IsValueType) il.Emit(OpCodes.Box, field.Field.FieldType);
            il.Emit(OpCodes.Call, Method(nameof(JsonFieldWriter.WriteValue)));
        }
        il.Emit(OpCodes.Ret);
        var write = (Action<JsonFieldPlan[], JsonFieldWriter, object>)method.CreateDelegate(typeof(Action<JsonFieldPlan[], JsonFieldWriter, object>));
        RecordWriter fast = (w, r) => write(fields, w, r);
        // Run once here, off the main thread, so the first save that uses it does not wait for it to compile.
        var scratch = new System.Buffers.ArrayBufferWriter<byte>();
        using (var json = new System.Text.Json.Utf8JsonWriter(scratch, JsonFieldWriter.Options(false)))
        {
            json.WriteStartObject();
            // Shallow: nested records are not entered, so no record's own code runs on this thread.
            fast(new JsonFieldWriter(json, shallow: true), plan.CreateZero());
        }
        return fast;
    }

    private readonly record struct Typed(string Name, Action<ILGenerator>? Convert);

    /// <summary>The writer method that takes the field's value as it is, or null when it goes through <see cref="JsonFieldWriter.WriteValue"/>.</summary>
    private static Typed? TypedWrite(JsonTypePlan plan, Type type)
    {
        static void ToInt64(ILGenerator il) => il.Emit(OpCodes.Conv_I8);
        static void ToUInt64(ILGenerator il) => il.Emit(OpCodes.Conv_U8);
        switch (plan.Kind)
        {
            case JsonKind.Bool: return new(nameof(JsonFieldWriter.WriteBool), null);
            case JsonKind.Int32: case JsonKind.Int16: case JsonKind.UInt16: case JsonKind.Byte: case JsonKind.SByte:
                return new(nameof(JsonFieldWriter.WriteInt32), null);
            case JsonKind.Int64: return new(nameof(JsonFieldWriter.WriteInt64), null);
            case JsonKind.UInt32: return new(nameof(JsonFieldWriter.WriteInt64), ToUInt64);
            case JsonKind.UInt64: return new(nameof(JsonFieldWriter.WriteUInt64), null);
            case JsonKind.Single: return new(nameof(JsonFieldWriter.WriteSingle), null);
            case JsonKind.Double: return new(nameof(JsonFieldWriter.WriteDoubleValue), null);
            case JsonKind.Char: return new(nameof(JsonFieldWriter.WriteChar), null);
            case JsonKind.String: return new(nameof(JsonFieldWriter.WriteString), null);
            case JsonKind.Vector2: return new(nameof(JsonFieldWriter.WriteVector2), null);
            case JsonKind.Vector3: return new(nameof(JsonFieldWriter.WriteVector3), null);
            case JsonKind.Vector4: return new(nameof(JsonFieldWriter.WriteVector4), null);
            case JsonKind.Quaternion: return new(nameof(JsonFieldWriter.WriteQuaternion), null);
            case JsonKind.Color: return new(nameof(JsonFieldWriter.WriteColor), null);
            case JsonKind.Enum:
            {
                var underlying = Enum.GetUnderlyingType(type);
                if (underlying == typeof(ulong)) return new(nameof(JsonFieldWriter.WriteUInt64), null);
                bool unsigned = underlying == typeof(byte) || underlying == typeof(ushort) || underlying == typeof(uint);
                return new(nameof(JsonFieldWriter.WriteInt64), unsigned ? ToUInt64 : ToInt64);
            }
            default: return null;
        }
    }

    private static MethodInfo Method(string name) =>
        typeof(JsonFieldWriter).GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
        ?? throw new MissingMethodException(nameof(JsonFieldWriter), name);

    private static ItemsWriter? BuildItems(JsonTypePlan plan)
    {
        var element = plan.Element!;
        var type = element.Type;
        // Items that are references are not boxed: the reflection path serves them as well.
        if (!type.IsValueType || TypedWrite(element, type) == null || element.Kind == JsonKind.Enum && Enum.GetUnderlyingType(type) == typeof(ulong)) return null;
        string name = plan.Kind == JsonKind.List ? nameof(WriteList) : nameof(WriteArray);
        var generic = typeof(JsonFastFields).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(type);
        return generic.CreateDelegate<ItemsWriter>();
    }

    private static void WriteList<T>(JsonFieldWriter writer, object items) where T : struct =>
        WriteItems<T>(writer, CollectionsMarshal.AsSpan((List<T>)items));

    private static void WriteArray<T>(JsonFieldWriter writer, object items) where T : struct =>
        WriteItems<T>(writer, (T[])items);

    private static void WriteItems<T>(JsonFieldWriter writer, ReadOnlySpan<T> items) where T : struct
    {
        for (int i = 0; i < items.Length; i++) WriteItem(writer, items[i]);
    }

    private static void WriteItem<T>(JsonFieldWriter writer, T item) where T : struct
    {
        if (typeof(T) == typeof(int)) writer.WriteInt32(Unsafe.As<T, int>(ref item));
        else if (typeof(T) == typeof(bool)) writer.WriteBool(Unsafe.As<T, bool>(ref item));
        else if (typeof(T) == typeof(long)) writer.WriteInt64(Unsafe.As<T, long>(ref item));
        else if (typeof(T) == typeof(short)) writer.WriteInt32(Unsafe.As<T, short>(ref item));
        else if (typeof(T) == typeof(ushort)) writer.WriteInt32(Unsafe.As<T, ushort>(ref item));
        else if (typeof(T) == typeof(byte)) writer.WriteInt32(Unsafe.As<T, byte>(ref item));
        else if (typeof(T) == typeof(sbyte)) writer.WriteInt32(Unsafe.As<T, sbyte>(ref item));
        else if (typeof(T) == typeof(uint)) writer.WriteInt64(Unsafe.As<T, uint>(ref item));
        else if (typeof(T) == typeof(ulong)) writer.WriteUInt64(Unsafe.As<T, ulong>(ref item));
        else if (typeof(T) == typeof(float)) writer.WriteSingle(Unsafe.As<T, float>(ref item));
        else if (typeof(T) == typeof(double)) writer.WriteDoubleValue(Unsafe.As<T, double>(ref item));
        else if (typeof(T) == typeof(char)) writer.WriteChar(Unsafe.As<T, char>(ref item));
        else if (typeof(T) == typeof(Vector2)) writer.WriteVector2(Unsafe.As<T, Vector2>(ref item));
        else if (typeof(T) == typeof(Vector3)) writer.WriteVector3(Unsafe.As<T, Vector3>(ref item));
        else if (typeof(T) == typeof(Vector4)) writer.WriteVector4(Unsafe.As<T, Vector4>(ref item));
        else if (typeof(T) == typeof(Quaternion)) writer.WriteQuaternion(Unsafe.As<T, Quaternion>(ref item));
        else if (typeof(T) == typeof(Color)) writer.WriteColor(Unsafe.As<T, Color>(ref item));
        else if (typeof(T).IsEnum) writer.WriteInt64(EnumValue(item));
        else throw new NotSupportedException(typeof(T).Name);
    }

    private static long EnumValue<T>(T item) where T : struct
    {
        // Signed or not as the enum's own type, as the reflection path reads it.
        var underlying = typeof(T).GetEnumUnderlyingType();
        switch (Unsafe.SizeOf<T>())
        {
            case 1: return underlying == typeof(sbyte) ? Unsafe.As<T, sbyte>(ref item) : Unsafe.As<T, byte>(ref item);
            case 2: return underlying == typeof(short) ? Unsafe.As<T, short>(ref item) : Unsafe.As<T, ushort>(ref item);
            case 4: return underlying == typeof(int) ? Unsafe.As<T, int>(ref item) : Unsafe.As<T, uint>(ref item);
            default: return Unsafe.As<T, long>(ref item);
        }
    }
}
