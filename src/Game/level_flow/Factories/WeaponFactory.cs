/*
 * Turns a weapon type into a template in two steps: the static data supplies an asset reference,
 * then the asset provider loads it. The caller has to instantiate the result before a weapon
 * exists in the scene.
 */
using CodeBase.Infrastructure.Services;
using CodeBase.Services.AssetManagement;
using CodeBase.Services.StaticData;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Services.Factories;

public interface IWeaponFactory : IService
{
    Task<Template?> CreateWeapon(WeaponType type);
}

/// <summary>Loads (without instantiating) the template of a weapon named by the static data.</summary>
public class WeaponFactory : IWeaponFactory
{
    private readonly IAssetProvider _assetProvider;
    private readonly IStaticDataService _staticDataService;

    public WeaponFactory(IAssetProvider assetProvider, IStaticDataService staticDataService)
    {
        _assetProvider = assetProvider;
        _staticDataService = staticDataService;
    }

    public async Task<Template?> CreateWeapon(WeaponType type)
    {
        var reference = _staticDataService.ForWeaponAsset(type);
        // A type with no reference gives a log entry and null, not an exception, so callers must
        // test the result.
        if (reference == null)
        {
            Log.Error($"Weapon {type} has no asset in '{StaticDataService.WeponsDataPath}'.");
            return null;
        }
        return await _assetProvider.Load<Template>(reference);
    }
}
