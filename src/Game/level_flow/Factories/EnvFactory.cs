using CodeBase.Infrastructure.Services;
using CodeBase.Services.AssetManagement;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.StaticData;

namespace CodeBase.Services.Factories;

public interface IEnvFactory : IService
{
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
}
