/*
 * Checks the dependency injection setup that the two installers declare, next to a game that runs
 * from the static AllServices locator. The installers are used twice: once to fill a plain
 * ServiceCollection whose descriptors can be inspected, and once through BuildContainer to resolve
 * real instances. The locator's UI factory is noted before the container is built and compared
 * afterwards, which shows that resolving leaves the locator alone.
 */
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Installers;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Ads;
using CodeBase.Services.AssetManagement;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.StaticData;
using CodeBase.UI.Services;
using Microsoft.Extensions.DependencyInjection;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Core;

public class InstallerTests
{
    [Fact]
    public void The_start_up_container_declares_its_eleven_bindings_in_order_and_resolves_each_once_without_touching_the_locator()
    {
        using var game = new GameHarness().Boot<BuildingAndRestoreState>();
        // BootstrapInstaller needs the bootstrapper object, which is why a game is booted first.
        var runner = EngineObject.FindObjectOfType<GameBootstrapper>()!;
        var services = new ServiceCollection();
        new BootstrapInstaller(runner).InstallBindings(services);
        new GameInstaller().InstallBindings(services);

        // The list is compared in order, so swapping the installers or two bindings fails here.
        Assert.Equal(new[]
        {
            typeof(SceneLoader), typeof(IAssetProvider), typeof(IRandomService), typeof(IStaticDataService), typeof(IGameStateMachine),
            typeof(IPersistentProgressService), typeof(IAdsService), typeof(IUIFactory), typeof(IWindowService), typeof(IWeaponFactory),
            typeof(IGameFactory),
        }, services.Select(s => s.ServiceType));
        Assert.All(services, s => Assert.Equal(ServiceLifetime.Singleton, s.Lifetime));

        var locatorUi = AllServices.Container.Single<IUIFactory>();
        using var container = ServiceInstaller.BuildContainer(new BootstrapInstaller(runner), new GameInstaller());
        foreach (var binding in services)
        {
            var resolved = container.GetRequiredService(binding.ServiceType);
            // A second request must give the same instance, as the Singleton lifetime promises.
            Assert.Same(resolved, container.GetRequiredService(binding.ServiceType));
        }
        Assert.NotEmpty(container.GetRequiredService<IStaticDataService>().ForLevelCollection().Levels);
        // The container hands out the running game's machine instead of a second one, unlike the
        // UI factory below.
        Assert.Same(game.StateMachine, container.GetRequiredService<IGameStateMachine>());
        // The game still runs from the locator.
        Assert.Same(locatorUi, AllServices.Container.Single<IUIFactory>());
        Assert.NotSame(locatorUi, container.GetRequiredService<IUIFactory>());
    }
}
