namespace Quelvar.Engine;

/// <summary>
/// Addressed assets that are not templates (materials, meshes, clips, data), registered by content at start-up.
/// One per run, like <see cref="EngineRuntime.Templates"/>.
/// </summary>
public sealed class AssetCatalog
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);

    public void Register(string address, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        ArgumentNullException.ThrowIfNull(asset);
        lock (_assets) _assets[address] = asset;
    }

    public bool Unregister(string address)
    {
        lock (_assets) return _assets.Remove(address);
    }

    public bool Contains(string address)
    {
        lock (_assets) return _assets.ContainsKey(address);
    }

    public bool TryGet(string address, out object asset)
    {
        lock (_assets) return _assets.TryGetValue(address, out asset!);
    }

    public IReadOnlyList<string> Addresses
    {
        get { lock (_assets) return _assets.Keys.ToArray(); }
    }
}
