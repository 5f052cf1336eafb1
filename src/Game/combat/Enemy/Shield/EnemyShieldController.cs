using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Raises the shield zombie's shield when its chase of the player begins.</summary>
public class EnemyShieldController : Component
{
    public ShieldContoller? ShieldContoller;
    public EnemyMoveToBarricade? EnemyMoveToBarricade;

    protected override void Awake()
    {
        EnemyMoveToBarricade ??= GetComponent<EnemyMoveToBarricade>();
        if (EnemyMoveToBarricade != null) EnemyMoveToBarricade.OnStartMoveToPlayer += ActivateShield;
    }

    protected override void OnDestroy()
    {
        if (EnemyMoveToBarricade != null) EnemyMoveToBarricade.OnStartMoveToPlayer -= ActivateShield;
    }

    public void ActivateShield() => ShieldContoller?.SetAnimationState(1);
}
