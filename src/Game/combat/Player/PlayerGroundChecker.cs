/*
 * Probes a sphere around the object each frame for stair colliders and switches the controller's
 * StepOffset between two values. Awake reads the stairs layer mask, and _onStair remembers the
 * last answer so the offset is written only when that answer changes.
 */
using CodeBase.Infrastructure.Services;
using CodeBase.Services.StaticData;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Raises the character controller's step height while the character stands on stairs.</summary>
public class PlayerGroundChecker : Component
{
    public Player? Player;
    public float CheckRadius = 0.5f;
    public float StepOffsetForGround = 0.1f;
    public float StepOffsetForStairs = 0.45f;

    private IStaticDataService? _staticData;
    private int _layerMaskToCheck;
    /// <summary>
    /// One slot is enough, since only whether anything overlaps matters.
    /// </summary>
    private readonly Collider[] _colliders = new Collider[1];
    private bool _onStair;

    protected override void Awake()
    {
        _staticData = AllServices.Container.Single<IStaticDataService>();
        _layerMaskToCheck = _staticData?.ForLayers().StairsLayer ?? 0;
    }

    protected override void Update()
    {
        var controller = Player?.Controller;
        bool touching = Physics.OverlapSphereNonAlloc(Transform.Position, CheckRadius, _colliders, _layerMaskToCheck) > 0;
        // _onStair starts false, so until the first contact with stairs the controller keeps the
        // step offset it came with; StepOffsetForGround is first written on leaving them.
        if (touching == _onStair) return;
        _onStair = touching;
        if (controller != null) controller.StepOffset = touching ? StepOffsetForStairs : StepOffsetForGround;
    }
}
