using Microsoft.Extensions.DependencyInjection;

namespace CodeBase.Infrastructure.Installers;

/// <summary>
/// Declares bindings for a dependency-injection container that stands beside the service locator. The game runs
/// from the locator; nothing resolves from a container built from these declarations.
/// </summary>
public abstract class ServiceInstaller
{
    public abstract void InstallBindings(IServiceCollection services);

    /// <summary>
    /// Builds a container from the installers' declarations and creates every single binding at once, in declaration
    /// order, as eagerly created bindings are.
    /// </summary>
    public static ServiceProvider BuildContainer(params ServiceInstaller[] installers)
    {
        var services = new ServiceCollection();
        foreach (var installer in installers) installer.InstallBindings(services);
        var provider = services.BuildServiceProvider(new ServiceProviderOptions { ValidateOnBuild = true });
        foreach (var binding in services)
            if (binding.Lifetime == ServiceLifetime.Singleton) provider.GetRequiredService(binding.ServiceType);
        return provider;
    }
}
