using CodeBase.Infrastructure.Services;
using Quelvar.Engine;

namespace CodeBase.Logic;

/// <summary>Base of the play scene's system components.</summary>
public class SystemBase : Component
{
}

/// <summary>The play scene's systems object, registered when scene "Main" is prepared.</summary>
public class GameSystems : Component, IService
{
    public List<SystemBase> SystemsList = new();
}

public class EnemySystem : SystemBase
{
    public event Action? OnStartSpawn;

    public void RaiseStartSpawn() => OnStartSpawn?.Invoke();
}
