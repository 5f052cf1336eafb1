using Quelvar.Engine;

namespace CodeBase.Data;

/// <summary>
/// A dictionary saved as two parallel arrays, filled just before writing and read back into the live table just
/// after reading. Arrays of unequal length are paired up to the shorter one.
/// </summary>
[Serializable]
public class SerializableDictionary<TKey, TValue> : ISerializationCallbackReceiver where TKey : notnull
{
    [NonSerialized] public Dictionary<TKey, TValue> Dictionary = new();
    [SerializeField] private TKey[] _keys = Array.Empty<TKey>();
    [SerializeField] private TValue[] _values = Array.Empty<TValue>();

    public void OnBeforeSerialize()
    {
        _keys = Dictionary.Keys.ToArray();
        _values = Dictionary.Values.ToArray();
    }

    public void OnAfterDeserialize()
    {
        Dictionary = new Dictionary<TKey, TValue>();
        var keys = _keys ?? Array.Empty<TKey>();
        var values = _values ?? Array.Empty<TValue>();
        if (keys.Length != values.Length)
            Log.Warning($"Saved dictionary has {keys.Length} keys but {values.Length} values; pairing the first {Math.Min(keys.Length, values.Length)}.");
        int count = Math.Min(keys.Length, values.Length);
        for (int i = 0; i < count; i++) Dictionary[keys[i]] = values[i];
    }
}
