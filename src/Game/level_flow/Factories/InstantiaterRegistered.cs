/*
 * Creates scene objects from a template or an address and hands them back already enrolled with
 * the save service. Each creating overload ends in Registered, which searches the new object's
 * hierarchy and adds what it finds to ProgressReaders and ProgressWriters. Those lists belong to
 * the save service and outlive a single object, so Clenup trims them to the persistent entries.
 */
using System.Numerics;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.AssetManagement;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using Quelvar.Engine;

namespace CodeBase.Services.Factories;

public interface IInstantiaterRegistered : IService
{
    void Clenup();
    GameObject InstantiateRegistered(Template template);
    GameObject InstantiateRegistered(Template template, Transform parent);
    GameObject InstantiateRegistered(Template template, Vector3 position);
    GameObject InstantiateRegistered(Template template, Vector3 position, Quaternion rotation, Transform parent);
    Task<GameObject> InstantiateRegisteredAsync(string address);
    Task<GameObject> InstantiateRegisteredAsync(string address, Vector3 position);
}

/// <summary>Instantiates objects and enrols their progress readers and writers (hidden descendants included) with the save service.</summary>
public class InstantiaterRegistered : IInstantiaterRegistered
{
    private readonly IAssetProvider _assets;
    private readonly ISaveLoadService _saveLoadService;

    public InstantiaterRegistered(IAssetProvider assets, ISaveLoadService saveLoadService)
    {
        _assets = assets;
        _saveLoadService = saveLoadService;
    }

    /// <summary>
    /// Keeps just the entries that implement the persistent interfaces; a null entry fails the type
    /// test too and goes. The two lists are filtered separately, each by its own interface.
    /// </summary>
    public void Clenup()
    {
        _saveLoadService.ProgressReaders.RemoveAll(r => r is not IPersistentSaveProgressReader);
        _saveLoadService.ProgressWriters.RemoveAll(w => w is not IPersistentSaveProgress);
    }

    public GameObject InstantiateRegistered(Template template) => Registered(EngineObject.Instantiate(template));

    public GameObject InstantiateRegistered(Template template, Transform parent) => Registered(EngineObject.Instantiate(template, parent));

    public GameObject InstantiateRegistered(Template template, Vector3 position) =>
        Registered(EngineObject.Instantiate(template, position, Quaternion.Identity));

    public GameObject InstantiateRegistered(Template template, Vector3 position, Quaternion rotation, Transform parent) =>
        Registered(EngineObject.Instantiate(template, position, rotation, parent));

    /// <summary>
    /// The caller's await ends after the enrolment; if the asset call throws, nothing is enrolled.
    /// </summary>
    public async Task<GameObject> InstantiateRegisteredAsync(string address) => Registered(await _assets.Instantiate(address));

    public async Task<GameObject> InstantiateRegisteredAsync(string address, Vector3 position) =>
        Registered(await _assets.Instantiate(address, position));

    private GameObject Registered(GameObject sceneObject)
    {
        RegisterProgressWatchers(sceneObject);
        return sceneObject;
    }

    private void RegisterProgressWatchers(GameObject sceneObject)
    {
        _saveLoadService.DropDestroyed();
        foreach (var reader in sceneObject.GetComponentsInChildren<ISavedProgressReader>(includeInactive: true))
            Register(reader);
    }

    /// <summary>
    /// The search is by the reader interface, so a writer gets in only by being a reader as well,
    /// and then stands in both lists. Nothing here checks for an existing entry, so an object must
    /// pass through once.
    /// </summary>
    private void Register(ISavedProgressReader reader)
    {
        if (reader is ISavedProgress writer) _saveLoadService.ProgressWriters.Add(writer);
        _saveLoadService.ProgressReaders.Add(reader);
    }
}
