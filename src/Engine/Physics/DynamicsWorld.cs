namespace Quelvar.Engine;

internal sealed class DynamicsWorld(PhysicsSystem system)
{
    private readonly PhysicsSystem _system = system;
    public void OnColliderChanged(Collider c) { }
    public void Step(float dt) { }
    public void Dispose() { }
}
