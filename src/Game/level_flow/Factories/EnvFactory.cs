using CodeBase.Combat;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.AssetManagement;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.StaticData;

namespace CodeBase.Services.Factories;

public interface IEnvFactory : IService
{
    Task<Coin> CreateCoin();
    Task<Coin> CreateCrystal();
}

public class EnvFactory : IEnvFactory
{
    private readonly IPersistentProgressService _progressService;
    private readonly IStaticDataService _staticData;
    private readonly IAssetProvider _assets;
    private readonly IInstantiaterRegistered _instantiater;

    public EnvFactory(IPersistentProgressService progressService, IStaticDataService staticData, IAssetProvider assets,
        IInstantiaterRegistered instantiater)
    {
        _progressService = progressService;
        _staticData = staticData;
        _assets = assets;
        _instantiater = instantiater;
    }

    public Task<Coin> CreateCoin() => CreatePickup("Env/CoinCollectable");

    public Task<Coin> CreateCrystal() => CreatePickup("Env/CrystalCollectable");

    private async Task<Coin> CreatePickup(string address)
    {
        var go = await _instantiater.InstantiateRegisteredAsync(address);
        return go.GetComponent<Coin>() ?? throw new InvalidOperationException($"Template '{address}' has no Coin.");
    }
}
