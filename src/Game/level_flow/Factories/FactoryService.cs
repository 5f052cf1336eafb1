/*
 * Lets code reach the game, environment and UI factories through one service; a property read asks
 * AllServices.Container again and keeps no reference, so a factory registered later is picked up.
 */
using CodeBase.Infrastructure.Services;
using CodeBase.UI.Services;

namespace CodeBase.Services.Factories;

public interface IFactoryService : IService
{
    IGameFactory? GameFactory { get; }
    IEnvFactory? EnvFactory { get; }
    IUIFactory? UIFactory { get; }
}

/// <summary>Hands out the factories registered at the moment of each call.</summary>
public class FactoryService : IFactoryService
{
    public IGameFactory? GameFactory => AllServices.Container.Single<IGameFactory>();
    public IEnvFactory? EnvFactory => AllServices.Container.Single<IEnvFactory>();
    public IUIFactory? UIFactory => AllServices.Container.Single<IUIFactory>();
}
