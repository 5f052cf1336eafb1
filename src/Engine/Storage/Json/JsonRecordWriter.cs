using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Quelvar.Engine;

/// <summary>
/// Writes records as <see cref="JsonFields.ToJson"/> does, into buffers it keeps: once they have grown to the size of
/// the record, writing the same record again allocates nothing. The text it returns is valid until the next write.
/// One writer serves one caller at a time.
/// </summary>
public sealed class JsonRecordWriter
{
    private readonly ArrayBufferWriter<byte> _bytes = new(256);
    private readonly Utf8JsonWriter _json;
    private readonly JsonFieldWriter _fields;
    private char[] _chars = Array.Empty<char>();

    public JsonRecordWriter(bool pretty = false)
    {
        _json = new Utf8JsonWriter(_bytes, JsonFieldWriter.Options(pretty));
        _fields = new JsonFieldWriter(_json);
    }

    /// <summary>The record's JSON as UTF-8.</summary>
    public ReadOnlySpan<byte> WriteUtf8(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _bytes.ResetWrittenCount();
        _json.Reset(_bytes);
        _fields.WriteRoot(value);
        return _bytes.WrittenSpan;
    }

    /// <summary>The record's JSON text, the same characters <see cref="JsonFields.ToJson"/> returns.</summary>
    public ReadOnlySpan<char> Write(object value)
    {
        var utf8 = WriteUtf8(value);
        int count = Encoding.UTF8.GetCharCount(utf8);
        // Room to spare: a record that grows by a digit should not have to allocate again.
        if (_chars.Length < count) _chars = new char[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(count, 256))];
        int written = Encoding.UTF8.GetChars(utf8, _chars);
        return _chars.AsSpan(0, written);
    }
}
