namespace Quelvar.Engine;

/// <summary>The in-memory table behind both stores.</summary>
internal sealed class PreferenceValues
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;
    /// <summary>Each value is an int, a string or a <see cref="TextValue"/>.</summary>
    public IEnumerable<KeyValuePair<string, object>> Entries => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Fills <paramref name="entries"/> with every entry, without an enumerator object.</summary>
    public void CopyEntriesTo(List<KeyValuePair<string, object>> entries)
    {
        entries.Clear();
        foreach (var entry in _values) entries.Add(entry);
    }

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(key, out var v) ? v switch { string s => s, TextValue t => t.ToString(), _ => defaultValue } : defaultValue;

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    /// <summary>True when the stored value changed.</summary>
    public bool Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old))
        {
            if (old.Equals(value)) return false;
            if (old is TextValue text && value is string s && text.Span.SequenceEqual(s)) return false;
        }
        _values[key] = value;
        return true;
    }

    /// <summary>
    /// Stores a copy of <paramref name="text"/> as the key's string. A key that already holds text keeps its buffer and
    /// overwrites it, so text set again and again (a save) allocates only when it outgrows the buffer.
    /// </summary>
    public bool SetText(string key, ReadOnlySpan<char> text)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old))
        {
            if (old is TextValue held)
            {
                if (held.Span.SequenceEqual(text)) return false;
                held.Assign(text);
                return true;
            }
            if (old is string s && s.AsSpan().SequenceEqual(text)) return false;
        }
        var value = new TextValue();
        value.Assign(text);
        _values[key] = value;
        return true;
    }

    public bool Delete(string key) => _values.Remove(key);

    public bool Clear()
    {
        if (_values.Count == 0) return false;
        _values.Clear();
        return true;
    }
}

/// <summary>A string kept in a reusable buffer; it becomes a string object only when someone reads it as one.</summary>
internal sealed class TextValue
{
    private char[] _chars = Array.Empty<char>();
    private int _length;
    private string? _string;

    public ReadOnlySpan<char> Span => _chars.AsSpan(0, _length);

    public void Assign(ReadOnlySpan<char> text)
    {
        // Room to spare: a save that grows by a digit should not have to allocate again.
        if (_chars.Length < text.Length) _chars = new char[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(text.Length, 256))];
        text.CopyTo(_chars);
        _length = text.Length;
        _string = null;
    }

    public override string ToString() => _string ??= new string(Span);
}
