using CodeBase.Infrastructure.Services;
using CodeBase.Services.StaticData;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// Picks, every frame, the nearest enemy collider within <see cref="Radius"/> that can be seen from
/// <see cref="PointFromCast"/>, and exposes its aim point as <see cref="LookTarget"/>.
/// </summary>
/// <remarks>Runs before the other updates so the character and its movement see this frame's target.</remarks>
[ExecutionOrder(-50)]
public class EnemyFinder : Component, ITargetFinder
{
    private const int BufferSize = 20;

    public Transform? PointFromCast;
    public float Radius = 12;
    public int EnemyLayer;
    public float CooldownForFind = 1;
    public bool CanCheck = true;

    private Transform? _lookTarget;

    /// <summary>The chosen enemy's aim point; null once that enemy is gone.</summary>
    public Transform? LookTarget
    {
        get => _lookTarget.IsAlive() ? _lookTarget : null;
        private set => _lookTarget = value;
    }

    private readonly Collider[] _colliders = new Collider[BufferSize];
    private readonly float[] _distances = new float[BufferSize];
    private readonly int[] _order = new int[BufferSize];
    private IStaticDataService? _staticData;
    private int _shootBlockLayer;

    protected override void Awake()
    {
        _staticData = AllServices.Container.Single<IStaticDataService>();
        _shootBlockLayer = _staticData?.ForLayers().ShootBlockLayer ?? 0;
    }

    protected override void Update() => Find();

    public void Find()
    {
        if (!CanCheck)
        {
            LookTarget = null;
            return;
        }

        Array.Clear(_colliders);
        int count = Physics.OverlapSphereNonAlloc(Transform.Position, Radius, _colliders, EnemyLayer, QueryTriggerInteraction.Ignore);
        if (count == 0)
        {
            LookTarget = null;
            return;
        }

        // Nearest first (an equal distance keeps the query's order), and only then the sight line: the first one seen
        // is the nearest visible one, found without casting at every collider in the sphere.
        int sorted = 0;
        var origin = Transform.Position;
        for (int i = 0; i < count; i++)
        {
            var collider = _colliders[i];
            if (collider == null) continue;
            InsertSorted(sorted++, i, System.Numerics.Vector3.Distance(origin, collider.Transform.Position));
        }

        Transform? nearest = null;
        for (int k = 0; k < sorted; k++)
        {
            var collider = _colliders[_order[k]];
            if (!IsVisible(collider)) continue;
            nearest = collider.Transform;
            break;
        }
        if (nearest == null)
        {
            LookTarget = null;
            return;
        }

        var enemy = nearest.GameObject.GetComponentInParent<Enemy>();
        if (enemy != null && enemy.CenterPoint != null) LookTarget = enemy.CenterPoint;
    }

    private bool IsVisible(Collider collider)
    {
        if (PointFromCast == null) return true;
        return !Physics.Linecast(PointFromCast.Position, collider.Bounds.Center, _shootBlockLayer, QueryTriggerInteraction.Ignore);
    }

    // Stable insertion by distance: an equal distance goes after the ones already in.
    private void InsertSorted(int count, int index, float distance)
    {
        int at = count;
        while (at > 0 && _distances[at - 1] > distance)
        {
            _distances[at] = _distances[at - 1];
            _order[at] = _order[at - 1];
            at--;
        }
        _distances[at] = distance;
        _order[at] = index;
    }
}
