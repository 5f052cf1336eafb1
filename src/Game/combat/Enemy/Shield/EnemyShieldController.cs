using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Raises the shield zombie's shield when its chase of the player begins; the dead let their shields fall apart.</summary>
public class EnemyShieldController : Component
{
    public ShieldContoller? ShieldContoller;
    public EnemyMoveToBarricade? EnemyMoveToBarricade;
    private Death? _death;

    protected override void Awake()
    {
        EnemyMoveToBarricade ??= GetComponent<EnemyMoveToBarricade>();
        if (EnemyMoveToBarricade != null) EnemyMoveToBarricade.OnStartMoveToPlayer += ActivateShield;
        _death = GetComponent<Enemy>()?.Death ?? GetComponent<Death>();
        if (_death != null) _death.OnEnemyDeath += DropShield;
    }

    protected override void OnDestroy()
    {
        if (EnemyMoveToBarricade != null) EnemyMoveToBarricade.OnStartMoveToPlayer -= ActivateShield;
        if (_death != null) _death.OnEnemyDeath -= DropShield;
    }

    public void ActivateShield() => ShieldContoller?.SetAnimationState(1);

    // A zombie killed round its shield (by a blast, say) would leave the shield hanging where it stood.
    private void DropShield()
    {
        var shield = ShieldContoller?.Shield;
        if (shield == null || shield.IsBroken || shield.Health == null) return;
        shield.SetDamage(shield.Health.Current);
    }
}
