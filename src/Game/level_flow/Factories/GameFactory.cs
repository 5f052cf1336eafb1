using CodeBase.Infrastructure.Services;
using CodeBase.Services.AssetManagement;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.StaticData;
using CodeBase.UI.Services;

namespace CodeBase.Services.Factories;

public partial interface IGameFactory : IService
{
    CodeBase.Env.Level? Level { get; }
}

public partial class GameFactory : IGameFactory
{
    private readonly IAssetProvider _assets;
    private readonly IStaticDataService _staticData;
    private readonly IPersistentProgressService _progressService;
    private readonly IInstantiaterRegistered _instantiater;
    private readonly IWindowService _windowService;
    private readonly IEnvFactory _envFactory;
    private readonly IWeaponFactory _weaponFactory;
    private readonly IUIFactory _uiFactory;

    public GameFactory(IAssetProvider assets, IStaticDataService staticData, IPersistentProgressService progressService,
        IInstantiaterRegistered instantiater, IWindowService windowService, IEnvFactory envFactory, IWeaponFactory weaponFactory,
        IUIFactory uiFactory)
    {
        _assets = assets;
        _staticData = staticData;
        _progressService = progressService;
        _instantiater = instantiater;
        _windowService = windowService;
        _envFactory = envFactory;
        _weaponFactory = weaponFactory;
        _uiFactory = uiFactory;
    }

    public CodeBase.Env.Level? Level { get; set; }
}
