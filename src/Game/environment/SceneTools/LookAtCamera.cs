using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>A billboard: after each frame's updates the object turns to face the main camera.</summary>
public class LookAtCamera : Component
{
    private Camera? _camera;

    protected override void Awake() => _camera = Camera.Main;

    protected override void LateUpdate()
    {
        if (_camera != null) Transform.LookAt(_camera.Transform.Position);
    }
}
