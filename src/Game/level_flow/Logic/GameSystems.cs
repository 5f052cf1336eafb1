using CodeBase.Infrastructure.Services;
using Quelvar.Engine;

namespace CodeBase.Logic;

/// <summary>The play scene's systems object, registered when scene "Main" is prepared.</summary>
public class GameSystems : Component, IService
{
}
