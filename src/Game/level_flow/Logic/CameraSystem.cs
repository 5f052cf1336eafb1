using CodeBase.Infrastructure.Services;
using Quelvar.Engine;

namespace CodeBase.Logic;

/// <summary>The play scene's camera rig, registered when scene "Main" is prepared.</summary>
public class CameraSystem : Component, IService
{
}
