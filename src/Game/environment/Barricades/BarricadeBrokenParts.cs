using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// The splinters of a broken barricade part: thrown sideways, left to fall for a while, then shrunk away; the
/// container removes itself once they are gone.
/// </summary>
public class BarricadeBrokenParts : Component
{
    public Material? Material;
    public MeshRenderer[] Renderers = Array.Empty<MeshRenderer>();
    public Rigidbody[] Bodies = Array.Empty<Rigidbody>();
    public Collider[] Colliders = Array.Empty<Collider>();
    public float ForcePower = 3;
    public ParticleSystem? Dust;
    private float _durationToScale = 2f;
    private float _delayToScale = 2f;
    private float _delayToDestroy;
    private readonly Action _shrink;

    public BarricadeBrokenParts() => _shrink = Shrink;

    public float LifeLeft => _delayToDestroy;

    protected override void Awake() => _delayToDestroy = _durationToScale + _delayToScale + 1;

    public void SetMaterial(Material material)
    {
        Material = material;
        foreach (var renderer in Renderers)
            if (renderer != null) renderer.Material = material;
    }

    public void ForcBrokenParts()
    {
        Dust?.Play(withChildren: true);
        var push = Transform.Right;
        bool pushed = push.Length() > 1e-5f;
        if (pushed) push = Vector3.Normalize(push);
        for (int i = 0; i < Bodies.Length; i++)
        {
            var body = Bodies[i];
            if (body == null) continue;
            body.IsKinematic = false;
            if (pushed) body.AddForce(push * ForcePower, ForceMode.VelocityChange);
        }
        // Every splinter was thrown at once, so one call stops and shrinks them all, in order.
        ReusedTweens.DelayedCallReused(_delayToScale, _shrink).SetLink(GameObject);
    }

    private void Shrink()
    {
        for (int i = 0; i < Bodies.Length; i++)
        {
            // The ones missing at the throw were not thrown.
            if (Bodies[i] is not { } body) continue;
            var collider = i < Colliders.Length ? Colliders[i] : null;
            var splinter = body.Transform;
            if (body != null) EngineObject.Destroy(body);
            if (collider != null) EngineObject.Destroy(collider);
            if (splinter != null) splinter.TweenScaleReused(Vector3.Zero, _durationToScale).SetLink(splinter.GameObject);
        }
    }

    protected override void Update()
    {
        _delayToDestroy -= Time.DeltaTime;
        if (_delayToDestroy < 0) EngineObject.Destroy(GameObject);
    }
}
