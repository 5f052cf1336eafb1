/*
 * Turns an object into JSON text that JsonFieldReader can read back. Write sets up a buffer and
 * calls WriteRoot, which finds the plan and calls WriteValue; that recurses through records, lists
 * and nullables. Where a plan has a fast writer, it takes over the fields or items and calls back
 * into the typed methods here; otherwise a loop does the work and reports itself to the plan. Both
 * ways must give the same text, so a change of format belongs in both. Nested calls share _depth,
 * so an instance writes one value at a time.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quelvar.Engine;

/// <summary>Writes values by their <see cref="JsonTypePlan"/>. Absent text, records and lists are written as empty ones.</summary>
internal sealed class JsonFieldWriter
{
    /// <summary>
    /// Records and lists count together. A vector or colour in the deepest one adds a level, so the
    /// text nests at most 65 deep, within the 128 that JsonFieldReader accepts. Keep it within that
    /// when raising this.
    /// </summary>
    private const int MaxDepth = 64;
    private readonly Utf8JsonWriter _writer;
    private readonly bool _shallow;
    private int _depth;

    /// <param name="shallow">Writes null for every record, list and array inside (a dry run that runs no record's code).</param>
    internal JsonFieldWriter(Utf8JsonWriter writer, bool shallow = false)
    {
        _writer = writer;
        _shallow = shallow;
    }

    public static string Write(object value, bool pretty)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, Options(pretty)))
        {
            new JsonFieldWriter(writer).WriteRoot(value);
        }
        // Read after the using block, when the writer has flushed everything into the buffer.
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    internal static JsonWriterOptions Options(bool pretty) => new()
    {
        Indented = pretty,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    /// <summary>Writes one whole value; the writer may be reused for the next after a reset.</summary>
    internal void WriteRoot(object value)
    {
        // An exception in an earlier write skips the decrements, so the count starts afresh here.
        _depth = 0;
        // The value must not be null, since its runtime type picks the plan. Further down, the
        // plans of the fields and items decide.
        WriteValue(JsonTypePlan.Require(value.GetType()), value);
        _writer.Flush();
    }

    /// <summary>
    /// In the number, flag, text and vector cases, a null or a value of another type is written as
    /// zero, false or empty text and raises no error.
    /// </summary>
    internal void WriteValue(JsonTypePlan plan, object? value)
    {
        var w = _writer;
        // The whole "or" list belongs to the test of plan.Kind, so these kinds become null only in
        // a shallow write.
        if (_shallow && plan.Kind is JsonKind.Record or JsonKind.List or JsonKind.Array or JsonKind.Addressed or JsonKind.Nullable)
        {
            w.WriteNullValue();
            return;
        }
        switch (plan.Kind)
        {
            case JsonKind.Bool: w.WriteBooleanValue(value is true); break;
            case JsonKind.Int32: w.WriteNumberValue(value is int i ? i : 0); break;
            case JsonKind.Int64: w.WriteNumberValue(value is long l ? l : 0L); break;
            case JsonKind.Int16: w.WriteNumberValue(value is short s ? s : 0); break;
            case JsonKind.UInt16: w.WriteNumberValue(value is ushort us ? us : 0); break;
            case JsonKind.Byte: w.WriteNumberValue(value is byte b ? b : 0); break;
            case JsonKind.SByte: w.WriteNumberValue(value is sbyte sb ? sb : 0); break;
            case JsonKind.UInt32: w.WriteNumberValue(value is uint ui ? ui : 0u); break;
            case JsonKind.UInt64: w.WriteNumberValue(value is ulong ul ? ul : 0ul); break;
            case JsonKind.Decimal: w.WriteNumberValue(value is decimal m ? m : 0m); break;
            case JsonKind.Char:
            {
                char c = value is char ch ? ch : '\0';
                // '\0' goes out as "", which the reader turns back into '\0'. The span points at
                // the local, so no string is made.
                w.WriteStringValue(c != '\0' ? new ReadOnlySpan<char>(in c) : ReadOnlySpan<char>.Empty);
                break;
            }
            case JsonKind.Single: WriteFloat(value is float f ? f : 0f); break;
            case JsonKind.Double: WriteDouble(value is double d ? d : 0d); break;
            case JsonKind.String: w.WriteStringValue(value as string ?? ""); break;
            case JsonKind.Enum: WriteEnum(value); break;
            case JsonKind.Vector2:
            {
                var v = value is Vector2 v2 ? v2 : default;
                w.WriteStartObject();
                Component("x", v.X); Component("y", v.Y);
                w.WriteEndObject();
                break;
            }
            case JsonKind.Vector3:
            {
                var v = value is Vector3 v3 ? v3 : default;
                w.WriteStartObject();
                Component("x", v.X); Component("y", v.Y); Component("z", v.Z);
                w.WriteEndObject();
                break;
            }
            case JsonKind.Vector4:
            {
                var v = value is Vector4 v4 ? v4 : default;
                w.WriteStartObject();
                Component("x", v.X); Component("y", v.Y); Component("z", v.Z); Component("w", v.W);
                w.WriteEndObject();
                break;
            }
            case JsonKind.Quaternion:
            {
                var q = value is Quaternion qq ? qq : default;
                w.WriteStartObject();
                Component("x", q.X); Component("y", q.Y); Component("z", q.Z); Component("w", q.W);
                w.WriteEndObject();
                break;
            }
            case JsonKind.Color:
            {
                var col = value is Color cc ? cc : default;
                w.WriteStartObject();
                Component("r", col.R); Component("g", col.G); Component("b", col.B); Component("a", col.A);
                w.WriteEndObject();
                break;
            }
            // Null is written as "", and the reader turns an empty address back into null.
            case JsonKind.Addressed: w.WriteStringValue(value == null ? "" : plan.Addressed!.Write(value)); break;
            case JsonKind.Nullable:
                if (value == null) w.WriteNullValue();
                else WriteValue(plan.Element!, value);
                break;
            case JsonKind.List:
            case JsonKind.Array:
                w.WriteStartArray();
                // A null list skips this block and comes out as [].
                if (value is IList list)
                {
                    Enter();
                    // Held in a local because JsonFastFields.Build may set it from a background
                    // thread; the test and the call then see the same delegate.
                    var fast = plan.FastItems;
                    if (fast != null) fast(this, list);
                    else
                    {
                        for (int k = 0; k < list.Count; k++) WriteValue(plan.Element!, list[k]);
                        // Only lists that boxed something are reported: an empty list boxes
                        // nothing, and BuildItems makes no writer for reference items.
                        if (list.Count > 0 && plan.Element!.Type.IsValueType) plan.NoteSlowWrite();
                    }
                    _depth--;
                }
                w.WriteEndArray();
                break;
            // A null record is written with the fields of plan.Zero, so it reads back as an
            // object, not as null.
            case JsonKind.Record: WriteRecord(plan, value ?? plan.Zero); break;
        }
    }

    /// <summary>
    /// Enter comes first, so a cycle is stopped before more callbacks run. OnBeforeSerialize must
    /// come before the fields are read, because it may still change them.
    /// </summary>
    private void WriteRecord(JsonTypePlan plan, object record)
    {
        Enter();
        if (plan.HasCallbacks) ((ISerializationCallbackReceiver)record).OnBeforeSerialize();
        _writer.WriteStartObject();
        var fast = plan.FastRecord;
        if (fast != null) fast(this, record);
        else
        {
            foreach (var field in plan.Fields)
            {
                _writer.WritePropertyName(field.Name);
                WriteValue(field.Plan, field.Field.GetValue(record));
            }
            plan.NoteSlowWrite();
        }
        _writer.WriteEndObject();
        _depth--;
    }

    // ---- typed writes, for the fast writers: the same text as WriteValue gives for the boxed value ----

    internal void WriteName(JsonFieldPlan field) => _writer.WritePropertyName(field.Name);
    /// <summary>
    /// JsonFastFields looks these methods up by name and emits calls that pass the raw field value.
    /// A second overload would make the lookup ambiguous, and a changed parameter or return type
    /// would no longer fit the emitted code, so change TypedWrite and WriteItem along with them.
    /// </summary>
    internal void WriteBool(bool value) => _writer.WriteBooleanValue(value);
    /// <summary>
    /// Serves short, ushort, byte and sbyte too, which widen to int without loss.
    /// </summary>
    internal void WriteInt32(int value) => _writer.WriteNumberValue(value);
    /// <summary>
    /// Also takes uint, and enums not based on ulong, widened by the caller: a uint of 4000000000
    /// would not fit an int.
    /// </summary>
    internal void WriteInt64(long value) => _writer.WriteNumberValue(value);
    internal void WriteUInt64(ulong value) => _writer.WriteNumberValue(value);
    internal void WriteSingle(float value) => WriteFloat(value);
    internal void WriteDoubleValue(double value) => WriteDouble(value);
    internal void WriteString(string? value) => _writer.WriteStringValue(value ?? "");

    internal void WriteChar(char c) =>
        _writer.WriteStringValue(c != '\0' ? new ReadOnlySpan<char>(in c) : ReadOnlySpan<char>.Empty);

    /// <summary>
    /// This and the typed methods below repeat the matching cases of WriteValue without the box;
    /// keep names and order the same in both.
    /// </summary>
    internal void WriteVector2(Vector2 v)
    {
        _writer.WriteStartObject();
        Component("x", v.X); Component("y", v.Y);
        _writer.WriteEndObject();
    }

    internal void WriteVector3(Vector3 v)
    {
        _writer.WriteStartObject();
        Component("x", v.X); Component("y", v.Y); Component("z", v.Z);
        _writer.WriteEndObject();
    }

    internal void WriteVector4(Vector4 v)
    {
        _writer.WriteStartObject();
        Component("x", v.X); Component("y", v.Y); Component("z", v.Z); Component("w", v.W);
        _writer.WriteEndObject();
    }

    internal void WriteQuaternion(Quaternion q)
    {
        _writer.WriteStartObject();
        Component("x", q.X); Component("y", q.Y); Component("z", q.Z); Component("w", q.W);
        _writer.WriteEndObject();
    }

    internal void WriteColor(Color c)
    {
        _writer.WriteStartObject();
        Component("r", c.R); Component("g", c.G); Component("b", c.B); Component("a", c.A);
        _writer.WriteEndObject();
    }

    /// <summary>
    /// The caller must lower _depth again when its record or list is done. Level 64 still passes;
    /// level 65 throws.
    /// </summary>
    private void Enter()
    {
        // Self-referencing records (or a cycle of objects) would otherwise recurse without end.
        if (++_depth > MaxDepth)
            throw new JsonFieldsException("$", $"records nest deeper than {MaxDepth} levels (a cycle, or a record type that contains itself)");
    }

    /// <summary>
    /// Goes through WriteFloat, so components follow the same rules as single floats: 1 is written
    /// as 1.0 and NaN as a string.
    /// </summary>
    private void Component(string name, float value)
    {
        _writer.WritePropertyName(name);
        WriteFloat(value);
    }

    private void WriteEnum(object? value)
    {
        if (value == null) { _writer.WriteNumberValue(0); return; }
        // Convert.ToInt64 throws on values above long.MaxValue, so enums based on ulong take their
        // own call.
        var underlying = Enum.GetUnderlyingType(value.GetType());
        if (underlying == typeof(ulong)) _writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
        else _writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Formats the float itself: 0.1f widened to a double would come out as 0.10000000149011612,
    /// not 0.1.
    /// </summary>
    private void WriteFloat(float value)
    {
        if (!float.IsFinite(value)) { _writer.WriteStringValue(NonFinite(value)); return; }
        Span<byte> text = stackalloc byte[40];
        value.TryFormat(text, out int length, "R", CultureInfo.InvariantCulture);
        WriteWithFraction(text, length);
    }

    private void WriteDouble(double value)
    {
        if (!double.IsFinite(value)) { _writer.WriteStringValue(NonFinite(value)); return; }
        // The longest round-trip text, such as -1.7976931348623157E+308, takes 24 bytes, so there
        // is room for the two that WriteWithFraction may add.
        Span<byte> text = stackalloc byte[40];
        value.TryFormat(text, out int length, "R", CultureInfo.InvariantCulture);
        WriteWithFraction(text, length);
    }

    /// <summary>
    /// A float widens to double with NaN and the infinities intact, so both callers share this. The
    /// names must match those in JsonFieldReader.Real exactly.
    /// </summary>
    private static string NonFinite(double value) => double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";

    /// <summary>Integral values keep a ".0" so a float field always reads as a float in the text (50.0, not 50).</summary>
    private void WriteWithFraction(Span<byte> text, int length)
    {
        // 50 has no mark, so it grows from two bytes to the four of 50.0. 1E+16 is left alone,
        // since 1E+16.0 would not be a JSON number.
        if (text[..length].IndexOfAny((byte)'.', (byte)'E', (byte)'e') < 0)
        {
            text[length++] = (byte)'.';
            text[length++] = (byte)'0';
        }
        // Written raw because WriteNumberValue would format the number itself and lose the ".0".
        // The writer still puts in the comma between values.
        _writer.WriteRawValue(text[..length], skipInputValidation: true);
    }
}
