using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Ads;
using CodeBase.Services.AssetManagement;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.UI.Services;
using Microsoft.Extensions.DependencyInjection;

namespace CodeBase.Infrastructure.Installers;

/// <summary>
/// The start-up installer: eleven single bindings of the core services. Collaborators that it does not bind itself
/// (the save service, the instantiater, the environment factory) are taken from the service locator when a binding
/// is created, so a container is built only once the locator is filled.
/// </summary>
public sealed class BootstrapInstaller : ServiceInstaller
{
    private readonly ICoroutineRunner _coroutineRunner;

    public BootstrapInstaller(ICoroutineRunner coroutineRunner) => _coroutineRunner = coroutineRunner;

    public override void InstallBindings(IServiceCollection services)
    {
        services.AddSingleton(_ => new SceneLoader(_coroutineRunner));
        services.AddSingleton<IAssetProvider, AssetProvider>();
        services.AddSingleton<IRandomService, RandomService>();

        var staticData = new StaticDataService();
        services.AddSingleton<IStaticDataService>(staticData);
        staticData.Load();

        // Building a state machine registers every service anew, which would re-wire the running game: the binding
        // is the machine the game runs on.
        services.AddSingleton<IGameStateMachine>(_ => Located<IGameStateMachine>());
        services.AddSingleton<IPersistentProgressService, PersistentProgressService>();
        services.AddSingleton<IAdsService, AdsService>();
        services.AddSingleton<IUIFactory>(c => new UIFactory(c.GetRequiredService<IAssetProvider>(), c.GetRequiredService<IStaticDataService>(),
            c.GetRequiredService<IPersistentProgressService>(), c.GetRequiredService<IAdsService>(), Located<ISaveLoadService>(),
            Located<IInstantiaterRegistered>()));
        services.AddSingleton<IWindowService>(c => new WindowService(c.GetRequiredService<IUIFactory>()));
        services.AddSingleton<IWeaponFactory>(c => new WeaponFactory(c.GetRequiredService<IAssetProvider>(), c.GetRequiredService<IStaticDataService>()));
        services.AddSingleton<IGameFactory>(c => new GameFactory(c.GetRequiredService<IAssetProvider>(), c.GetRequiredService<IStaticDataService>(),
            c.GetRequiredService<IPersistentProgressService>(), Located<IInstantiaterRegistered>(), c.GetRequiredService<IWindowService>(),
            Located<IEnvFactory>(), c.GetRequiredService<IWeaponFactory>(), c.GetRequiredService<IUIFactory>()));
    }

    private static T Located<T>() where T : class, IService =>
        AllServices.Container.Single<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} must be registered in the service locator first.");
}
