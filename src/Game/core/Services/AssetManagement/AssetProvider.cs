using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Services.AssetManagement;

/// <summary>
/// Loads addressed assets with a cache of completed loads and remembers every handle for release at clean-up.
/// Only successful loads are cached: a failed load is released, logged with its key, and fails the caller's task.
/// </summary>
public class AssetProvider : IAssetProvider
{
    private readonly Dictionary<string, CachedLoad> _completedCashe = new();
    private readonly Dictionary<string, List<CachedLoad>> _handles = new();
    private int _cleanups;

    public Task Initialize() => Addressables.InitializeAsync();

    public Task<GameObject> Instantiate(string address, Vector3 at) =>
        Addressables.InstantiateAsync(address, at, Quaternion.Identity).Task;

    public Task<GameObject> Instantiate(string address) => Addressables.InstantiateAsync(address).Task;

    public Task<GameObject> Instantiate(string address, Transform parent) => Addressables.InstantiateAsync(address, parent).Task;

    public Task<T?> Load<T>(AssetReference assetReference) where T : class =>
        Load(assetReference.Address, () => Addressables.LoadAssetAsync<T>(assetReference));

    public Task<T?> Load<T>(string address) where T : class => Load(address, () => Addressables.LoadAssetAsync<T>(address));

    public void Cleanup()
    {
        foreach (var list in _handles.Values)
            foreach (var load in list) load.Release();
        _completedCashe.Clear();
        _handles.Clear();
        _cleanups++;
    }

    /// <summary>Number of handles remembered for release.</summary>
    public int HandleCount => _handles.Values.Sum(l => l.Count);

    private async Task<T?> Load<T>(string key, Func<AssetHandle<T>> start) where T : class
    {
        if (_completedCashe.TryGetValue(key, out var cached)) return cached.Result as T;

        int cleanups = _cleanups;
        var handle = start();
        var load = new CachedLoad(() => handle.Release());
        if (!_handles.TryGetValue(key, out var list)) _handles[key] = list = new List<CachedLoad>();
        list.Add(load);

        T result;
        try { result = await handle.Task; }
        catch (Exception e)
        {
            list.Remove(load);
            if (list.Count == 0) _handles.Remove(key);
            handle.Release();
            Log.Error($"Loading asset '{key}' failed: {e.Message}");
            throw;
        }
        load.Result = result;
        // A clean-up while the load ran has released its handle already: the next level loads the asset anew.
        if (cleanups == _cleanups) _completedCashe[key] = load;
        return result;
    }

    private sealed class CachedLoad(Action release)
    {
        public object? Result;
        public void Release() => release();
    }
}
