namespace CodeBase.Infrastructure.Services;

/// <summary>Marker of every service, factory and feature kept in <see cref="AllServices"/>.</summary>
public interface IService { }
