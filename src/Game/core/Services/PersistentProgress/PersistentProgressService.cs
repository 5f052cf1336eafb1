using CodeBase.Data;
using CodeBase.Infrastructure.Services;

namespace CodeBase.Services.PersistentProgress;

public interface IPersistentProgressService : IService
{
    PlayerProgress Progress { get; set; }
}

/// <summary>Holds the one progress record of the run; empty until the progress-loading state sets it.</summary>
public class PersistentProgressService : IPersistentProgressService
{
    public PlayerProgress Progress { get; set; } = null!;
}
