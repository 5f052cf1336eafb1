using CodeBase.Infrastructure.Services;
using CodeBase.Services.Ads;
using CodeBase.Services.AssetManagement;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;

namespace CodeBase.UI.Services;

public interface IUIFactory : IService
{
}

public class UIFactory : IUIFactory
{
    private readonly IAssetProvider _assets;
    private readonly IStaticDataService _staticData;
    private readonly IPersistentProgressService _progressService;
    private readonly IAdsService _adsService;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IInstantiaterRegistered _instantiater;

    public UIFactory(IAssetProvider assets, IStaticDataService staticData, IPersistentProgressService progressService,
        IAdsService adsService, ISaveLoadService saveLoadService, IInstantiaterRegistered instantiater)
    {
        _assets = assets;
        _staticData = staticData;
        _progressService = progressService;
        _adsService = adsService;
        _saveLoadService = saveLoadService;
        _instantiater = instantiater;
    }
}
