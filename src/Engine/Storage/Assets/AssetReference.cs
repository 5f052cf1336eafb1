using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// A link from data to an addressed asset. It is written to JSON as its address string, which is also its
/// identifier (what a cache keys it by).
/// </summary>
public sealed class AssetReference : IEquatable<AssetReference>
{
    public AssetReference() : this("") { }

    public AssetReference(string address) => Address = address ?? "";

    public string Address { get; }
    /// <summary>The key the asset system loads by; the address.</summary>
    public string RuntimeKey => Address;
    /// <summary>The stable identifier of the referenced asset; the address.</summary>
    public string AssetGuid => Address;

    public bool RuntimeKeyIsValid() => Address.Length > 0;

    public AssetHandle<T> LoadAssetAsync<T>() => Addressables.LoadAssetAsync<T>(this);

    public AssetHandle<GameObject> InstantiateAsync(Transform? parent = null) => Addressables.InstantiateAsync(Address, parent);

    public AssetHandle<GameObject> InstantiateAsync(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Addressables.InstantiateAsync(Address, position, rotation, parent);

    public bool Equals(AssetReference? other) => other is not null && other.Address == Address;
    public override bool Equals(object? obj) => obj is AssetReference other && Equals(other);
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Address);
    public override string ToString() => $"AssetReference({Address})";
}
