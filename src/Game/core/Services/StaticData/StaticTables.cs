namespace CodeBase.Services.StaticData;

internal static class StaticTables
{
    /// <summary>A keyed table from authored records; a key authored twice stops the load, naming the asset and the key.</summary>
    public static Dictionary<TKey, TValue> Build<TItem, TKey, TValue>(IEnumerable<TItem> items, Func<TItem, TKey> key, Func<TItem, TValue> value, string path)
        where TKey : notnull
    {
        var table = new Dictionary<TKey, TValue>();
        foreach (var item in items)
        {
            var k = key(item);
            if (!table.TryAdd(k, value(item)))
                throw new StaticDataException($"Static data '{path}' ({typeof(TItem).Name}) has the key '{k}' twice.");
        }
        return table;
    }
}
