using Microsoft.Extensions.DependencyInjection;

namespace CodeBase.Infrastructure.Installers;

/// <summary>The game scene's installer: it has nothing to declare.</summary>
public sealed class GameInstaller : ServiceInstaller
{
    public override void InstallBindings(IServiceCollection services) { }
}
