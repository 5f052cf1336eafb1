using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Assets by address: templates from <see cref="EngineRuntime.Templates"/> and everything else from
/// <see cref="Catalog"/>. Every load and instantiation completes on a later frame, never inside the call; each
/// handle references its address until released.
/// </summary>
public static class Addressables
{
    /// <summary>Non-template assets by address of the current run; content fills it at start-up.</summary>
    public static AssetCatalog Catalog => EngineRuntime.Current.RunState<AssetCatalog>();

    private static AddressablesSystem System => AddressablesSystem.For(EngineRuntime.Current);

    /// <summary>Completes on the next frame; the same task for every call in a runtime.</summary>
    public static Task InitializeAsync() => System.Initialize();

    public static AssetHandle<T> LoadAssetAsync<T>(string address) => System.Start<T>(address, false, op => Find<T>(op.Address));

    public static AssetHandle<T> LoadAssetAsync<T>(AssetReference reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        return LoadAssetAsync<T>(reference.Address);
    }

    /// <summary>Builds the template at <paramref name="address"/>, under <paramref name="parent"/> keeping its local placement.</summary>
    public static AssetHandle<GameObject> InstantiateAsync(string address, Transform? parent = null) =>
        System.Start<GameObject>(address, true, op => FindTemplate(op.Address).Instantiate(parent, null, null, false));

    public static AssetHandle<GameObject> InstantiateAsync(string address, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        System.Start<GameObject>(address, true, op => FindTemplate(op.Address).Instantiate(parent, position, rotation, false));

    /// <summary>Drops the handle's reference; an instantiation's object is destroyed with it.</summary>
    public static void Release<T>(AssetHandle<T> handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        handle.Owner.Release(handle);
    }

    public static int GetReferenceCount(string address) => System.GetReferenceCount(address);

    private static object Find<T>(string address)
    {
        if (Catalog.TryGet(address, out var asset)) return asset;
        if (EngineRuntime.Templates.TryGet(address, out var template)) return template;
        throw new AssetNotFoundException(address);
    }

    private static Template FindTemplate(string address)
    {
        if (EngineRuntime.Templates.TryGet(address, out var template)) return template;
        if (Catalog.TryGet(address, out var asset) && asset is Template t) return t;
        throw new AssetNotFoundException(address);
    }
}
