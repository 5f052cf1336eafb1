using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// A blob thrown up and down that leaves a decal where it lands on the ground; the decal fades after a while and
/// the spawner removes itself. <see cref="Spawn"/> is bound to an event of a template (a death feedback, say).
/// </summary>
public class SpraySpawner : Component
{
    public const float DelayToFade = 7f;
    public const float FadeDuration = 0.5f;
    private const float UpImpulse = 35f;
    private const float DownImpulse = 20f;
    private const float FallDelay = 0.4f;
    private const float GroundSearch = 10f;
    private const float DecalLift = 0.03f;

    public GameObject? Spray;
    public GameObject? Decal;
    public MeshRenderer? DecalRenderer;
    public Rigidbody? Rigidbody;
    public TriggerEnterCatcher? TriggerEnterCatcher;
    public Collider? Collider;
    public int Ground;
    private Vector3 _point;
    private Transform? _newParent;
    private bool _shown;
    private bool _spawned;
    // The timers' calls are made with the spawner, and the timers are reused ones, so a death's spray makes neither.
    private GameObject? _fading;
    private readonly Action _fall;
    private readonly Action _fade;
    private readonly Action _remove;

    public SpraySpawner()
    {
        _fall = Fall;
        _fade = () => DestroyDecal(_fading);
        _remove = Remove;
    }

    // The decal's own material is made on first use; made here, the fade at the end of a fight's death makes none.
    protected override void Start() => _ = DecalRenderer?.Material;

    static SpraySpawner() => MethodRegistry.Register<SpraySpawner>("Spawn", s => s.Spawn());

    public static float Rnd() => Rng.Range(0.8f, 1.2f);

    public bool DecalShown => _shown;

    public void Spawn()
    {
        if (_spawned) return;
        _spawned = true;
        var grandParent = Transform.Parent?.Parent;
        Transform.SetParent(grandParent, worldPositionStays: true);
        Init();
        UpdatePoint();
        ReusedTweens.DelayedCallReused(FallDelay, _fall).SetLink(GameObject);
    }

    private void Fall()
    {
        if (Collider != null) Collider.Enabled = true;
        Rigidbody?.AddForce(Vector3.UnitY * -DownImpulse, ForceMode.Impulse);
    }

    private void Init()
    {
        if (Spray != null) Spray.SetActive(true);
        // The blob rests with its holder until it is thrown.
        if (Rigidbody != null) Rigidbody.IsKinematic = false;
        Rigidbody?.AddForce(Vector3.UnitY * UpImpulse, ForceMode.Impulse);
        if (TriggerEnterCatcher != null) TriggerEnterCatcher.OnTriggered += ShowDecal;
    }

    private void UpdatePoint()
    {
        // Solid ground only: the trigger boxes of stand-on spots and traps are not floors.
        if (!Physics.Raycast(Transform.Position, -Vector3.UnitY, out var hit, GroundSearch, Ground, QueryTriggerInteraction.Ignore)) return;
        _point = hit.Point + new Vector3(0, DecalLift, 0);
        _newParent = hit.Collider?.Transform;
    }

    public void ShowDecal(Collider other)
    {
        if (_shown) return;
        _shown = true;
        if (TriggerEnterCatcher != null) TriggerEnterCatcher.OnTriggered -= ShowDecal;

        var decal = Decal;
        bool placed = decal != null && _point.LengthSquared() >= 1e-10f;
        if (placed)
        {
            var t = decal!.Transform;
            t.SetParent(null, worldPositionStays: true);
            t.Position = _point;
            var euler = t.EulerAngles;
            t.EulerAngles = new Vector3(euler.X, Rng.Range(0f, 360f), euler.Z);
            t.LocalScale = new Vector3(Rnd(), 1, Rnd());
            t.SetParent(_newParent, worldPositionStays: true);
            decal.SetActive(true);
            CodeBase.Env.ActivatorByHeight.RegisterWithMarksBelow(decal);
        }
        if (Spray != null) Spray.SetActive(false);
        if (Rigidbody != null) Rigidbody.IsKinematic = true;

        _fading = placed ? decal : null;
        ReusedTweens.DelayedCallReused(DelayToFade, _fade).SetLink(GameObject);
    }

    private void DestroyDecal(GameObject? decal)
    {
        var material = DecalRenderer?.Material;
        if (decal == null || material == null)
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        _fading = decal;
        material.TweenFadeReused(0f, FadeDuration).SetEase(Ease.Linear).SetLink(GameObject).OnComplete(_remove);
    }

    private void Remove()
    {
        EngineObject.Destroy(_fading);
        EngineObject.Destroy(GameObject);
    }
}
