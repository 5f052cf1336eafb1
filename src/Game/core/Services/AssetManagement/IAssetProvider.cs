/*
 * Contract for creating objects and loading assets by address; AssetProvider serves completed
 * loads from a cache until Cleanup releases the load handles and empties it.
 */
using System.Numerics;
using CodeBase.Infrastructure.Services;
using Quelvar.Engine;

namespace CodeBase.Services.AssetManagement;

public interface IAssetProvider : IService
{
    Task<GameObject> Instantiate(string address, Vector3 at);
    Task<GameObject> Instantiate(string address);
    Task<GameObject> Instantiate(string address, Transform parent);
    Task<T?> Load<T>(AssetReference assetReference) where T : class;
    void Cleanup();
    Task<T?> Load<T>(string address) where T : class;
    Task Initialize();
}
